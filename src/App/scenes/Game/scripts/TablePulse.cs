using System.Numerics;

namespace CardTable;

/// <summary>
/// A named-trigger animation for the table's small widgets: each trigger plays a short scale pulse.
/// The last trigger and a count are kept, so tests can see what fired.
/// </summary>
public sealed class TablePulse : Behaviour
{
    public string? lastTrigger;
    public int triggerCount;
    public float pulseSeconds = 0.25f;
    public float pulseScale = 0.12f;
    private float left;
    private Vector3 restScale = Vector3.One;

    public void SetTrigger(string trigger)
    {
        lastTrigger = trigger;
        triggerCount++;
        if (left <= 0) restScale = transform.localScale;
        left = pulseSeconds;
    }

    protected override void Update()
    {
        if (left <= 0) return;
        left -= Time.deltaTime;
        float p = Math.Clamp(1 - left / pulseSeconds, 0, 1);
        float bump = 1 + pulseScale * MathF.Sin(MathF.PI * p);
        transform.localScale = left <= 0 ? restScale : restScale * bump;
    }
}
