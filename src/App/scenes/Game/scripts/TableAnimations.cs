using System.Numerics;

namespace CardTable;

/// <summary>The table's small animations, as animator clips: pulses of avatars, bubbles and the score
/// panel, and the flight of the trump symbol from the chooser's seat to the table's centre.</summary>
public static class TableAnimations
{
    /// <summary>Adds an animator whose triggers each play a short scale pulse of the object.</summary>
    public static Animator Pulse(GameObject go, params string[] triggers)
    {
        var animator = go.AddComponent<Animator>();
        var rest = go.transform.localScale;
        foreach (var trigger in triggers)
        {
            var clip = new AnimationClip(trigger).Scale("", Ease.OutQuad, (0f, rest), (0.12f, rest * 1.12f), (0.25f, rest));
            animator.AddTrigger(trigger, clip);
        }
        return animator;
    }

    /// <summary>The trump symbol flies from screen seat n (trigger "FromPl" + n, 1 bottom to 4 left) to the centre.</summary>
    public static Animator TrumpFlight(GameObject go)
    {
        var animator = go.AddComponent<Animator>();
        Vector3[] from = { new(0, -260, 0), new(470, 0, 0), new(0, 260, 0), new(-470, 0, 0) };
        for (int seat = 0; seat < 4; seat++)
        {
            var clip = new AnimationClip("FromPl" + (seat + 1))
                .Position("", Ease.OutQuad, (0f, from[seat]), (0.9f, Vector3.Zero))
                .Scale("", Ease.OutBack, (0f, new Vector3(0.4f, 0.4f, 1)), (0.9f, new Vector3(1.3f, 1.3f, 1)), (1.3f, Vector3.One));
            animator.AddTrigger("FromPl" + (seat + 1), clip);
        }
        return animator;
    }
}
