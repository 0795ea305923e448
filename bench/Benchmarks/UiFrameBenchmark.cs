using System.Numerics;
using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>
/// One headless frame of a dialog: a dimmed backdrop, a panel with a title, three buttons, a toggle,
/// a slider, an input field and a scroll list of 30 rows made from a template, with a sparkle and an
/// animator playing. Drawing is not recorded, so the figure is the UI layer's own work per frame.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmark
{
    private HeadlessBackend backend = null!;

    [GlobalSetup]
    public void Setup()
    {
        backend = new HeadlessBackend();
        backend.renderer.record = false;
        Engine.Initialize(backend);
        var canvas = UiBuild.Canvas();
        UiBuild.Image("Dim", canvas.transform, Vector2.Zero, new Vector2(1200, 800), new Color(0, 0, 0, 0.5f));
        var panel = UiBuild.Image("Panel", canvas.transform, Vector2.Zero, new Vector2(800, 600), Color.white);
        var title = UiBuild.Text("Title", panel.transform, new Vector2(0, 260), new Vector2(700, 60), "Round summary", 40);
        title.resizeTextForBestFit = true;
        for (int i = 0; i < 3; i++) UiBuild.Button("Btn" + i, panel.transform, new Vector2(-250 + 250 * i, -250), new Vector2(200, 60), "Button " + i);
        UiBuild.Toggle("Sound", panel.transform, new Vector2(-250, -170), new Vector2(200, 40), "Sound", true);
        UiBuild.Slider("Age", panel.transform, new Vector2(0, -170), new Vector2(200, 30), 0, 100, 40);
        UiBuild.InputField("Msg", panel.transform, new Vector2(250, -170), new Vector2(200, 40), "Type here", 140);
        var list = UiBuild.ScrollView("List", panel.transform, new Vector2(0, 40), new Vector2(700, 360));
        static Button Row(Transform parent) => UiBuild.Button("RowProto", parent, Vector2.Zero, new Vector2(700, 44), "row");
        for (int i = 0; i < 30; i++) TemplateRows.AddRow(Row, list.content!, "Row" + i).text!.text = "Round " + i + " | 12 | 7";
        var fx = UiBuild.Rect("Sparkle", panel.transform, Vector2.Zero, new Vector2(10, 10)).AddComponent<ParticleEffect>();
        fx.loop = true;
        var anim = title.gameObject.AddComponent<Animator>();
        var clip = new AnimationClip("Pulse") { loop = true }.Scale("", (0f, Vector3.One), (0.5f, new Vector3(1.1f, 1.1f, 1)), (1f, Vector3.One));
        anim.AddTrigger("Basic", clip);
        Engine.Step(3);
        anim.SetTrigger("Basic");
        backend.input.SetPointer(new Vector2(600, 400), false);
        Engine.Step(3);
    }

    [Benchmark]
    public void DialogFrame() => Engine.Tick(1f / 60f);
}
