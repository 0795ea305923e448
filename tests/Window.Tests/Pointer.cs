using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace CardTable.Window.Tests;

/// <summary>Drives the test window with the X server's own pointer and keyboard (xdotool).</summary>
public static class Pointer
{
    /// <summary>Runs xdotool actions on the test window while the frame loop keeps running (the window must keep
    /// drawing and reading input meanwhile), then a few frames more. "%1" in the actions names the window.</summary>
    public static void Drive(string actions, int maxFrames = 1800, int framesAfter = 4)
    {
        var psi = new ProcessStartInfo("sh", new[] { "-c",
            $"xdotool search --sync --onlyvisible --name '^{WindowFixture.Title}$' {actions}" })
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        int frames = 0;
        while (!p.HasExited && frames++ < maxFrames) Engine.Step();
        if (!p.HasExited)
        {
            p.Kill();
            throw new TimeoutException("xdotool did not finish: " + actions);
        }
        Assert.True(p.ExitCode == 0, "xdotool failed: " + p.StandardError.ReadToEnd());
        Engine.Step(framesAfter);
    }

    /// <summary>The xdotool move to a canvas point, in window coordinates, with a short pause after it.</summary>
    public static string MoveTo(Vector2 canvas, Vector2 screen, double pause = 0.1)
    {
        var px = CanvasScaler.CanvasToScreen(canvas, screen);
        return string.Create(CultureInfo.InvariantCulture, $"mousemove --window %1 {(int)px.X} {(int)px.Y} sleep {pause}");
    }

    /// <summary>A press and release held apart long enough for a frame to see both (one frame loses a click).</summary>
    public const string Click = "mousedown 1 sleep 0.05 mouseup 1 sleep 0.1";

    /// <summary>Moves to the centre of an object and clicks it.</summary>
    public static string ClickAt(GameObject target, Vector2 screen) => MoveTo(UiTest.CenterOf(target), screen) + " " + Click;
}
