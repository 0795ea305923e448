/*
 * Tests the rule that a dialog type has at most one open instance, using a probe dialog built on
 * TQAlertBase. The probe passes its static slot by reference to the base's show and dismiss
 * helpers, which fill, check and clear it. The attached form opens under the sender, and the
 * placed form opens under a given parent. Templates must be registered before a show, which the
 * test constructor does for each test.
 */
namespace CardTable.App.Tests.Dialogs;

/// <summary>A dialog of both forms, registered under test paths.</summary>
public sealed class ProbeDialog : TQAlertBase
{
    public const string AttachedPath = "TQGAlerts/TestProbeAttached";
    public const string PlacedPath = "TQGAlerts/TestProbePlaced";

    /// <summary>
    /// The single slot shared by both forms, so an open dialog of one form also occupies it for the
    /// other.
    /// </summary>
    public static ProbeDialog? curInstance;
    /// <summary>
    /// Counts runs of Start, so a test can tell that the dialog was started exactly once.
    /// </summary>
    public int starts;

    public static ProbeDialog? ShowAttachedForm(Component? sender) =>
        ShowAttached(ref curInstance, sender, AttachedPath, "ProbeDialog Screen is already visible");

    /// <summary>
    /// With storeSender off, the opened dialog's sender stays null even though a sender was passed.
    /// </summary>
    public static ProbeDialog? ShowPlacedForm(Component? sender, Transform? parent) =>
        ShowPlaced(ref curInstance, sender, parent, PlacedPath, "Probe", storeSender: false);

    public static void DismissMe() => DismissSlot(ref curInstance);

    protected override void Start() => starts++;

    /// <summary>
    /// Both templates get a position other than the origin, so a test can tell a kept placement
    /// (10, 20) from one reset to zero (50, 50).
    /// </summary>
    internal static void Register()
    {
        Resources.RegisterTemplate(AttachedPath, p =>
        {
            var go = new GameObject("Probe", p);
            go.transform.localPosition = new System.Numerics.Vector3(10, 20, 0);
            go.AddComponent<ProbeDialog>();
            return go;
        });
        Resources.RegisterTemplate(PlacedPath, p =>
        {
            var go = new GameObject("ProbePlaced", p);
            go.transform.localPosition = new System.Numerics.Vector3(50, 50, 0);
            go.AddComponent<ProbeDialog>();
            return go;
        });
    }
}

[Collection("Engine")]
public sealed class SingleInstanceTests : DialogTestBase
{
    /// <summary>
    /// The slot is static and may still hold a dialog from an earlier test. Registering again also
    /// restores the templates after a test that cleared Resources.
    /// </summary>
    public SingleInstanceTests()
    {
        ProbeDialog.curInstance = null;
        ProbeDialog.Register();
    }

    /// <summary>
    /// The slot is taken as soon as the first show returns, before a frame runs, so the second
    /// returns null and logs one line. The two frames then give Start its chance to run, and it
    /// must have run once.
    /// </summary>
    [Fact]
    public void Two_shows_in_one_frame_open_one_dialog_and_the_second_is_refused()
    {
        var screen = MakeScreen();
        var first = ProbeDialog.ShowAttachedForm(screen);
        var second = ProbeDialog.ShowAttachedForm(screen);
        Assert.NotNull(first);
        Assert.Null(second);
        Assert.Same(first, ProbeDialog.curInstance);
        Assert.Equal(1, CountLines("ProbeDialog Screen is already visible"));
        Engine.Step(2);
        Assert.Single(screen.gameObject.GetComponentsInChildren<ProbeDialog>());
        Assert.Equal(1, first!.starts);
        Assert.Same(screen, first.sender);
    }

    [Fact]
    public void Attached_form_keeps_the_template_placement_under_the_sender()
    {
        var screen = MakeScreen();
        var d = ProbeDialog.ShowAttachedForm(screen)!;
        Assert.Same(screen.transform, d.transform.parent);
        Assert.Equal(new System.Numerics.Vector3(10, 20, 0), d.transform.localPosition);
    }

    /// <summary>
    /// The second dismissal finds the slot already empty. After a frame the object is gone and its
    /// sender cleared, and a new show on the same screen succeeds.
    /// </summary>
    [Fact]
    public void Dismiss_closes_and_frees_the_slot_and_twice_is_harmless()
    {
        var screen = MakeScreen();
        var d = ProbeDialog.ShowAttachedForm(screen)!;
        ProbeDialog.DismissMe();
        ProbeDialog.DismissMe();
        Engine.Step();
        Assert.Null(ProbeDialog.curInstance);
        Assert.False(Component.IsAlive(d));
        Assert.Null(d.sender);
        Assert.NotNull(ProbeDialog.ShowAttachedForm(screen));
    }

    [Fact]
    public void Dismiss_without_a_dialog_does_nothing()
    {
        ProbeDialog.DismissMe();
        Assert.Null(ProbeDialog.curInstance);
    }

    /// <summary>
    /// Nobody calls DismissMe here: the dialog dies with its screen. A show on another screen must
    /// still work, so a destroyed dialog left in the slot may not count as open.
    /// </summary>
    [Fact]
    public void A_dialog_destroyed_with_its_screen_leaves_the_slot_free()
    {
        var screen = MakeScreen();
        ProbeDialog.ShowAttachedForm(screen);
        GameObject.Destroy(screen.gameObject);
        Engine.Step();
        var other = MakeScreen("Other");
        Assert.NotNull(ProbeDialog.ShowAttachedForm(other));
    }

    /// <summary>
    /// The template's (50, 50) is replaced by zero under the parent. A refused second show returns
    /// null and records an event, where the attached form writes a log line.
    /// </summary>
    [Fact]
    public void Placed_form_sits_at_the_parent_origin_and_refuses_with_an_event()
    {
        var screen = MakeScreen();
        var parent = new GameObject("Parent", screen.transform);
        var d = ProbeDialog.ShowPlacedForm(screen, parent.transform)!;
        Assert.Same(parent.transform, d.transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, d.transform.localPosition);
        Assert.Null(d.sender);
        Assert.Null(ProbeDialog.ShowPlacedForm(screen, parent.transform));
        Assert.Contains("PopUp: Probe: Ignore Start", Events);
    }

    /// <summary>
    /// Clearing Resources after the constructor removes both templates. Each show returns null and
    /// leaves the slot empty, so a later show is not blocked; the placed form records the same
    /// event as for a refusal.
    /// </summary>
    [Fact]
    public void Missing_template_leaves_the_slot_empty()
    {
        Resources.Clear();
        var screen = MakeScreen();
        Assert.Null(ProbeDialog.ShowPlacedForm(screen, screen.transform));
        Assert.Null(ProbeDialog.ShowAttachedForm(screen));
        Assert.Null(ProbeDialog.curInstance);
        Assert.Contains("PopUp: Probe: Ignore Start", Events);
    }
}
