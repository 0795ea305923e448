using System.Numerics;

namespace CardTable;

/// <summary>
/// The database test scene: buttons that try the online database operations by hand. Its root panel holds the
/// sign-out, sample read, profile and friends actions; the rooms panel lists open tables and asks for a seat;
/// the table panel enters, leaves and moves a table. Every line it writes goes to the engine console.
/// </summary>
public class LFireDbEg : Behaviour
{
    public const string SceneName = "LFireDbEg";

    public static LFireDbEg? curInstance;

    public LFireDbEgRoot? insRoot;
    public LFireDbEgRooms? insRooms;
    public LFireDbEgTable? insTable;

    protected override void Start()
    {
        curInstance = this;
        insRoot?.gameObject.SetActive(true);
        insRooms?.gameObject.SetActive(false);
        insTable?.gameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(curInstance, this)) curInstance = null;
    }

    internal static void Line(string text) => PlatformLog.Info(text);

    // --- layout ---

    private static readonly Color PanelColor = new(0.10f, 0.14f, 0.20f);
    private static readonly Color ButtonColor = new(0.80f, 0.84f, 0.90f);

    /// <summary>Builds the scene: a canvas with the three panels over each other.</summary>
    public static void BuildScene(Scene scene)
    {
        EventSystem.EnsureInstalled();
        var canvas = UiBuild.Canvas("LFireDbEgCanvas");
        canvas.SetActive(false);
        var eg = canvas.AddComponent<LFireDbEg>();
        eg.insRoot = LFireDbEgRoot.Build(canvas.transform);
        eg.insRooms = LFireDbEgRooms.Build(canvas.transform);
        eg.insTable = LFireDbEgTable.Build(canvas.transform);
        canvas.SetActive(true);
    }

    internal static GameObject Panel(string name, Transform parent, string title)
    {
        var go = UiBuild.Stretch(name, parent);
        UiBuild.Image("Background", go.transform, Vector2.Zero, CanvasScaler.referenceSize, PanelColor).raycastTarget = false;
        UiBuild.Text("Title", go.transform, new Vector2(0, 360), new Vector2(800, 50), title, 30, TextAnchor.MiddleCenter, Color.white)
            .raycastTarget = false;
        return go;
    }

    /// <summary>A button in a grid of three columns, counted from the top left.</summary>
    internal static Button GridButton(Transform parent, string name, string label, int slot, Action onClick)
    {
        int col = slot % 3, row = slot / 3;
        var position = new Vector2(-380 + col * 380, 270 - row * 70);
        var button = UiBuild.Button(name, parent, position, new Vector2(340, 56), label, ButtonColor);
        var text = button.GetComponentInChildren<Text>(true);
        if (text != null) text.fontSize = 20;
        button.onClick.AddListener(onClick);
        return button;
    }
}
