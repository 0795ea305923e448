using System.Numerics;

namespace CardTable;

public partial class AlertToast
{
    public enum Position { Top = 0, Middle = 1, Bottom = 2 }

    public enum Duration { Short = 0, Normal = 1, Large = 2 }

    /// <summary>Where a toast sits under its parent, in the parent's local units.</summary>
    public static Vector3 VectorForPosition(Position position) => position switch
    {
        Position.Top => new Vector3(0, 200, 0),
        Position.Bottom => new Vector3(0, -200, 0),
        _ => Vector3.Zero,
    };

    /// <summary>Seconds a toast of the duration kind stays on screen.</summary>
    public static float DurationForState(Duration duration) => duration switch
    {
        Duration.Short => 1.0f,
        Duration.Normal => CardApp.toastDuration,
        Duration.Large => 5.5f,
        _ => 2.0f,
    };

    /// <summary>0 gives Top, 2 gives Bottom, any other value Middle.</summary>
    public static Position PositionForIndex(int index) => index switch
    {
        0 => Position.Top,
        2 => Position.Bottom,
        _ => Position.Middle,
    };

    /// <summary>The position of a toast raised for a screen seat: right Top, left Bottom, others Middle.</summary>
    public static Position PositionForSeat(int seat) => seat switch
    {
        1 => Position.Top,
        3 => Position.Bottom,
        _ => Position.Middle,
    };

    /// <summary>The background's opacity: in over the first half second, out over the last.</summary>
    public static float FadeAlpha(float curTime, float totalSeconds)
    {
        if (curTime < 0.5f) return Math.Max(0f, 2f * curTime);
        if (totalSeconds - curTime < 0.5f) return Math.Max(0f, 2f * (totalSeconds - curTime));
        return 1f;
    }
}
