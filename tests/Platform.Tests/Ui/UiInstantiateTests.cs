/*
 * Checks how Instantiate copies a tree of objects. A template button carries a Row component whose
 * fields cover the cases: references inside the tree, references outside it, collections, assets
 * and a field marked as not copied. Tests copy the template, then compare the copy's fields with
 * the template's or click the copy to see whose listeners run. References into the tree must lead
 * to the copy's own parts, while those leading out of it stay shared.
 */
using System.Numerics;

namespace CardTable.Platform.Tests.Ui;

/// <summary>
/// The tests work on static engine state; xUnit does not run classes of one collection in parallel.
/// </summary>
[Collection("Engine")]
public class UiInstantiateTests : UiFixture
{
    public sealed class Row : Behaviour
    {
        public Text? label;
        public Button? button;
        public GameObject? outside;
        public List<string> tags = new();
        public Dictionary<string, int> scores = new(StringComparer.OrdinalIgnoreCase);
        public HashSet<string> seen = new(StringComparer.OrdinalIgnoreCase);
        public Sprite? icon;
        public int clicks;
        public string seenInAwake = "";
        [NotCopied] public int runtimeOnly;

        /// <summary>
        /// Records what the label held when Awake ran, which shows whether the references were
        /// already in place by then.
        /// </summary>
        protected override void Awake() => seenInAwake = label?.text ?? "(none)";

        public void OnClick() => clicks++;
    }

    /// <summary>
    /// The reference fields are set after AddComponent, and runtimeOnly gets a value other than its
    /// default so that a copy of it would be noticed.
    /// </summary>
    private Row MakeTemplate(GameObject content, GameObject outside)
    {
        var button = UiBuild.Button("RowProto", content.transform, new Vector2(0, 100), new Vector2(300, 60), "Template");
        var row = button.gameObject.AddComponent<Row>();
        row.label = button.text;
        row.button = button;
        row.outside = outside;
        row.tags.Add("a");
        row.icon = Sprite.Solid("icon");
        row.runtimeOnly = 7;
        button.onClick.AddListener(row.OnClick);
        return row;
    }

    [Fact]
    public void A_copy_points_at_its_own_parts_and_shares_only_outside_objects_and_assets()
    {
        var content = UiBuild.Rect("Content", canvas.transform, Vector2.Zero, new Vector2(400, 600));
        var outside = new GameObject("Elsewhere");
        var proto = MakeTemplate(content, outside);

        var copy = Instantiation.Instantiate(proto, content.transform);
        Assert.Equal("RowProto(Clone)", copy.name);
        Assert.Same(content.transform, copy.transform.parent);
        Assert.Equal(proto.transform.anchoredPosition, copy.transform.anchoredPosition);
        Assert.Equal(proto.transform.sizeDelta, copy.transform.sizeDelta);

        Assert.NotSame(proto.label, copy.label);
        Assert.Same(copy.GetComponentInChildren<Text>(), copy.label);
        Assert.Same(copy.GetComponent<Button>(), copy.button);
        Assert.Same(outside, copy.outside);
        Assert.Same(proto.icon, copy.icon);
        Assert.NotSame(proto.tags, copy.tags);
        Assert.Equal(new[] { "a" }, copy.tags);
        // Filled after the first copy was made, so only a second copy can carry these entries.
        // Finding them in another letter case shows that the collections' comparers were copied
        // along with the contents.
        proto.scores["North"] = 3;
        proto.seen.Add("Ace");
        var second = Instantiation.Instantiate(proto, content.transform);
        Assert.NotSame(proto.scores, second.scores);
        Assert.Equal(3, second.scores["NORTH"]);
        Assert.Contains("ace", second.seen);
        second.seen.Add("King");
        Assert.DoesNotContain("King", proto.seen);
        Assert.Equal(0, copy.runtimeOnly);
        // Awake of the copy saw the label's text, so the fields were filled before the hook ran.
        Assert.Equal("Template", copy.seenInAwake);

        copy.label!.text = "Round 2";
        Assert.Equal("Template", proto.label!.text);
    }

    /// <summary>
    /// The template has two listeners: row.OnClick, whose target lies in the copied tree, and a
    /// lambda, whose target does not. One click on the copy must raise the copy's own counter and
    /// the shared outsideCalls, and leave the template's counter at 0.
    /// </summary>
    [Fact]
    public void A_listener_that_is_a_method_of_the_copied_tree_calls_the_copy()
    {
        var content = UiBuild.Rect("Content", canvas.transform, Vector2.Zero, new Vector2(400, 600));
        var proto = MakeTemplate(content, new GameObject("Elsewhere"));
        int outsideCalls = 0;
        proto.button!.onClick.AddListener(() => outsideCalls++);
        // The copy takes the template's position, so the template is hidden to leave the click to
        // the copy.
        proto.gameObject.SetActive(false);

        var copy = Instantiation.Instantiate(proto, content.transform);
        copy.gameObject.SetActive(true);
        copy.gameObject.name = "Row1";
        Engine.Step();
        UiTest.Click("Row1");
        Assert.Equal(1, copy.clicks);
        Assert.Equal(0, proto.clicks);
        Assert.Equal(1, outsideCalls);
        Assert.Equal(2, proto.button.onClick.listenerCount);
    }

    /// <summary>
    /// The text is changed between copying and activation. Awake sees the new text, which shows
    /// that it did not run during the copying.
    /// </summary>
    [Fact]
    public void An_inactive_original_gives_an_inactive_copy_whose_hooks_wait_for_activation()
    {
        var content = UiBuild.Rect("Content", canvas.transform, Vector2.Zero, new Vector2(400, 600));
        var proto = MakeTemplate(content, new GameObject("Elsewhere"));
        proto.gameObject.SetActive(false);
        var copy = Instantiation.Instantiate(proto, content.transform);
        Assert.False(copy.gameObject.activeSelf);
        copy.label!.text = "Set before showing";
        copy.gameObject.SetActive(true);
        Assert.Equal("Set before showing", copy.seenInAwake);
    }

    [Fact]
    public void Toggles_of_a_copy_join_the_group_outside_the_copy()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var proto = UiBuild.Toggle("Opt", canvas.transform, Vector2.Zero, new Vector2(200, 40), "A", isOn: true);
        proto.group = group;
        var copy = Instantiation.Instantiate(proto, canvas.transform);
        Assert.Same(group, copy.group);
        Assert.NotSame(proto.graphic, copy.graphic);
        // the copy comes up on, in the group: the original goes off
        Assert.True(copy.isOn);
        Assert.False(proto.isOn);
        // Switching the original back on turns the copy off, so both toggles belong to the one
        // group.
        proto.isOn = true;
        Assert.False(copy.isOn);
    }
}
