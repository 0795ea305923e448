using System.Numerics;

namespace CardTable.Window.Tests;

/// <summary>A dialog-like panel in the real window, driven by the X server's own pointer (xdotool).</summary>
[Collection("Window")]
public sealed class UiWindowTests
{
    private readonly WindowFixture window;

    public UiWindowTests(WindowFixture window) => this.window = window;

    private static void AssertPixel(CardTable.Platform.RaylibBackend.ScreenCapture shot, Vector2 screen, Vector2 canvas,
        byte r, byte g, byte b, string what)
    {
        var px = CanvasScaler.CanvasToScreen(canvas, screen);
        var c = shot.Pixel((int)px.X, (int)px.Y);
        Assert.True(Math.Abs(c.r - r) <= 8 && Math.Abs(c.g - g) <= 8 && Math.Abs(c.b - b) <= 8,
            $"{what}: expected ({r},{g},{b}), got ({c.r},{c.g},{c.b})");
    }


    [XdotoolWindowFact]
    public void A_dialog_panel_answers_real_clicks_typing_and_the_mouse_wheel()
    {
        var backend = window.Begin();
        var canvas = UiBuild.Canvas();
        UiBuild.Image("Shade", canvas.transform, Vector2.Zero, new Vector2(1200, 800), new Color(0, 0, 0, 0.5f));
        var dialog = UiBuild.Image("Dialog", canvas.transform, Vector2.Zero, new Vector2(700, 560), new Color(0.95f, 0.93f, 0.88f));
        UiBuild.Text("Title", dialog.transform, new Vector2(0, 240), new Vector2(600, 50), "Settings", 36);
        var ok = UiBuild.Button("BtnOk", dialog.transform, new Vector2(180, -220), new Vector2(200, 70), "OK", new Color(0.3f, 0.7f, 0.3f));
        var sound = UiBuild.Toggle("Sound", dialog.transform, new Vector2(-160, -220), new Vector2(240, 50), "Sound", isOn: false);
        var field = UiBuild.InputField("Name", dialog.transform, new Vector2(0, 200), new Vector2(400, 44), "Your name", characterLimit: 6);
        var list = UiBuild.ScrollView("Rounds", dialog.transform, new Vector2(0, 10), new Vector2(600, 280), new Color(1, 1, 1, 0.6f));
        static Button Row(Transform parent) => UiBuild.Button("RowProto", parent, Vector2.Zero, new Vector2(600, 50), "row", new Color(0.85f, 0.85f, 0.95f));
        for (int i = 1; i <= 15; i++) TemplateRows.AddRow(Row, list.content!, "Round" + i).text!.text = "Round " + i;

        int okClicks = 0;
        ok.onClick.AddListener(() => okClicks++);
        Engine.Step(3);
        Assert.Equal(1f, list.verticalNormalizedPosition, 3);

        var screen = backend.ScreenSize;
        Pointer.Drive(Pointer.MoveTo(UiTest.CenterOf(ok.gameObject), screen) + " " + Pointer.Click, maxFrames: 900, framesAfter: 6);
        Assert.Equal(1, okClicks);

        Pointer.Drive(Pointer.MoveTo(UiTest.CenterOf(sound.gameObject), screen) + " " + Pointer.Click, maxFrames: 900, framesAfter: 6);
        Assert.True(sound.isOn);

        // what the window shows: the panel, the button in its own colour and the toggle's check mark
        var shot = window.Capture();
        AssertPixel(shot, screen, new Vector2(260, 670), 242, 237, 224, "dialog background");
        AssertPixel(shot, screen, new Vector2(685, 210), 77, 179, 77, "button");
        AssertPixel(shot, screen, new Vector2(345, 180), 26, 128, 26, "check mark");

        // wheel down over the list: its content moves up, towards the last rows
        Pointer.Drive(Pointer.MoveTo(UiTest.CenterOf(list.gameObject), screen) + " click 5 sleep 0.1 click 5 sleep 0.1", maxFrames: 900, framesAfter: 6);
        Assert.True(list.verticalNormalizedPosition < 1f, $"list did not scroll: {list.verticalNormalizedPosition}");
        Assert.Equal(1, okClicks);

        // typed keys reach the focused field, up to its limit; Return ends the edit
        var ends = new List<string>();
        field.onEndEdit.AddListener(ends.Add);
        Pointer.Drive(Pointer.MoveTo(UiTest.CenterOf(field.gameObject), screen) + " " + Pointer.Click, maxFrames: 900, framesAfter: 6);
        // xdotool's type takes every word after it as text, so it goes last
        Pointer.Drive("type --delay 80 'Hakem 12'", maxFrames: 900, framesAfter: 6);
        Assert.True(field.isFocused);
        Pointer.Drive("keydown Return sleep 0.05 keyup Return sleep 0.1", maxFrames: 900, framesAfter: 6);
        Assert.Equal("Hakem ", field.text);
        Assert.Equal(new[] { "Hakem " }, ends);
        Assert.False(field.isFocused);
    }
}

/// <summary>A window fact that also needs xdotool to move the X server's pointer; skipped with the reason otherwise.</summary>
public sealed class XdotoolWindowFactAttribute : FactAttribute
{
    public XdotoolWindowFactAttribute()
    {
        var problem = CardTable.Platform.RaylibBackend.DisplayCheck.Problem();
        if (problem != null) Skip = "Window tests need a display: " + problem;
        else if (!HasXdotool()) Skip = "xdotool is not installed";
    }

    private static bool HasXdotool() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));
}
