using System.Numerics;

namespace CardTable.Platform;

/// <summary>
/// Drives the UI through the headless backend's scripted input, frame by frame, as a user would:
/// the pointer goes down and up over real frames, so hit-testing, interactable flags and covering
/// objects all count. Needs <see cref="HeadlessBackend"/>.
/// </summary>
public static class UiTest
{
    private static ScriptedInput Input =>
        (Engine.backend as HeadlessBackend)?.input ?? throw new InvalidOperationException("UI test input needs the headless backend");

    /// <summary>An active object by path ("Dialog/BtnOk") or, for a bare name, at any depth.</summary>
    public static GameObject Find(string nameOrPath) =>
        GameObject.Find(nameOrPath) ?? throw new InvalidOperationException($"No active object '{nameOrPath}'");

    /// <summary>The centre of an object's rectangle on the canvas.</summary>
    public static Vector2 CenterOf(GameObject go) => Renderer2D.WorldRect(go.transform).center;

    /// <summary>Clicks the centre of the named object. True when the press landed on it (or on one of
    /// its children); false when something else covers it or it takes no pointer.</summary>
    public static bool Click(string nameOrPath) => Click(Find(nameOrPath));

    public static bool Click(GameObject go)
    {
        var at = CenterOf(go);
        EventSystem.EnsureInstalled();
        var hit = EventSystem.Raycast(at);
        ClickAt(at);
        return hit != null && IsSelfOrChild(hit, go);
    }

    /// <summary>Presses at a canvas point for one frame and releases on the next.</summary>
    public static void ClickAt(Vector2 canvasPoint)
    {
        EventSystem.EnsureInstalled();
        Input.Press(canvasPoint);
        Engine.Step();
        Input.Release();
        Engine.Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in equal steps over
    /// <paramref name="frames"/> frames with the button held, then releases there.</summary>
    public static void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        EventSystem.EnsureInstalled();
        frames = Math.Max(1, frames);
        Input.Press(from);
        Engine.Step();
        for (int i = 1; i <= frames; i++)
        {
            Input.SetPointer(Vector2.Lerp(from, to, i / (float)frames), true);
            Engine.Step();
        }
        Input.Release();
        Engine.Step();
    }

    /// <summary>Drags the named object from its centre to a canvas point.</summary>
    public static void DragObject(string nameOrPath, Vector2 to, int frames = 10) => Drag(CenterOf(Find(nameOrPath)), to, frames);

    /// <summary>Types text (into the focused input field) in one frame.</summary>
    public static void Type(string text)
    {
        Input.Type(text);
        Engine.Step();
    }

    public static void PressKey(Key key)
    {
        Input.PressKey(key);
        Engine.Step();
    }

    /// <summary>Turns the mouse wheel over a canvas point for one frame.</summary>
    public static void Scroll(Vector2 at, float delta)
    {
        EventSystem.EnsureInstalled();
        Input.SetPointer(at, false);
        Input.Scroll(delta);
        Engine.Step();
    }

    private static bool IsSelfOrChild(GameObject hit, GameObject go)
    {
        for (var t = hit.transform; t != null; t = t.parent)
        {
            if (t.gameObject == go) return true;
        }
        return false;
    }
}
