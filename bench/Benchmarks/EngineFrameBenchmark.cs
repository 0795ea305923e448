using System.Numerics;
using BenchmarkDotNet.Attributes;
using CardTable.Platform;

namespace CardTable.Benchmarks;

/// <summary>
/// One headless frame of a table-like scene: 60 card sprites (fanned, some turned about the vertical
/// axis) and a dozen texts, with the behaviours' hooks, an idle routine host and the draw traversal.
/// "Engine" uses plain drawers so that only the engine's own work is measured; "Controls" uses the
/// UI's Image and Text.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private sealed class CardDrawer : Behaviour, IDrawable
    {
        public Sprite? sprite;
        public Color tint = Color.white;
        public void Draw(IRenderer renderer) =>
            renderer.DrawQuad(sprite, Quad.FromRect(transform.rect, transform.localToWorldMatrix), tint);
    }

    private sealed class TextDrawer : Behaviour, IDrawable
    {
        public string text = "";
        public void Draw(IRenderer renderer)
        {
            var p = transform.position;
            renderer.DrawText(null, text, new Vector2(p.X, p.Y), 20, Color.white);
        }
    }

    /// <summary>Turns a card a little each frame, as the deal animations do.</summary>
    private sealed class Spinner : Behaviour
    {
        protected override void Update()
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.X, (e.Y + 1) % 90, e.Z);
        }
    }

    [Params("Engine", "Controls")]
    public string drawers = "Engine";

    private HeadlessBackend backend = null!;

    [GlobalSetup]
    public void Setup()
    {
        backend = new HeadlessBackend();
        backend.renderer.record = false;
        Engine.Initialize(backend);
        PlayerPrefs.UseMemory();
        var cardSprite = Sprite.Solid("card", 8, 12);
        var canvas = new GameObject("Canvas");
        canvas.transform.sizeDelta = CanvasScaler.referenceSize;
        canvas.transform.localPosition = new Vector3(600, 400, 0);
        var table = new GameObject("Table", canvas.transform);
        table.transform.StretchToParent();

        for (int i = 0; i < 60; i++)
        {
            var card = new GameObject("card" + i, table.transform);
            card.transform.sizeDelta = new Vector2(80, 120);
            card.transform.anchoredPosition = new Vector2(-480 + i * 16, -250 + (i % 4) * 150);
            card.transform.localEulerAngles = new Vector3(0, i % 3 == 0 ? 45 : 0, (i % 4) * 90);
            if (drawers == "Engine") card.AddComponent<CardDrawer>().sprite = cardSprite;
            else card.AddComponent<Image>().sprite = cardSprite;
            if (i % 10 == 0) card.AddComponent<Spinner>();
        }
        for (int i = 0; i < 12; i++)
        {
            var label = new GameObject("text" + i, canvas.transform);
            label.transform.sizeDelta = new Vector2(300, 30);
            label.transform.anchoredPosition = new Vector2(-450 + (i % 4) * 300, 300 - (i / 4) * 40);
            string s = "Player " + i + " · Round 3 | 12";
            if (drawers == "Engine") label.AddComponent<TextDrawer>().text = s;
            else
            {
                var t = label.AddComponent<Text>();
                t.text = s;
                t.fontSize = 20;
            }
        }
        // settle: first-frame hooks, caches and list capacities
        Engine.Step(10);
    }

    [Benchmark]
    public void Frame() => Engine.Tick(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => Engine.Reset();
}
