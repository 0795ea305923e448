/*
 * Exercises the small timed parts of the table screen: message bubbles, turn progress bars and the
 * sound-effect singleton. Bubbles are timed by stepping the engine with a fixed frame length,
 * while bars are driven by calling Tick directly, so each expected moment can be worked out from
 * the number of steps. The sound tests read the clips recorded by the test audio backend and
 * depend on RegisterResources having run before Instance is used.
 */
namespace CardTable.App.Tests.Table;

/// <summary>Speech bubbles, turn bars and the sound-effect object.</summary>
[Collection("Engine")]
public sealed class SeatWidgetTests : AppTestBase
{
    public override void Dispose()
    {
        // The sound object is held in a static, so it is removed here, before the base class tears
        // down the rest, and cannot reach the next test.
        TQAudioEffects.Cleanup();
        base.Dispose();
    }

    [Theory]
    [InlineData(1, 1.2f)]
    [InlineData(2, 2.0f)]
    [InlineData(3, 3.0f)]
    [InlineData(4, 4.0f)]
    [InlineData(5, 5.0f)]
    [InlineData(0, 2.5f)]
    [InlineData(6, 2.5f)]
    public void BubbleDurationClasses(int duration, float seconds) =>
        Assert.Equal(seconds, PlrMsging.MsgDurationFloat((PlrMsging.ChatMsgDuration)duration));

    [Fact]
    public void BubbleHidesOnTheFrameItsTimeIsUpAndANewMessageRestartsIt()
    {
        var page = GamePage.CreateTableScreen();
        Engine.Step(2);
        var bubble = page.plrSystem!.msgBox!;
        page.plrSystem.ShowMsgDef("Hello", PlrMsging.ChatMsgDuration.HIGH);
        // 19 frames of 0.25 s make 4.75 s, and the HIGH bubble is still up.
        Engine.Step(19, 0.25f);
        Assert.Equal("Hello", bubble.shownText);
        page.plrSystem.ShowMsgDef("Again", PlrMsging.ChatMsgDuration.LOW);
        // Seven frames bring the new message to 1.75 s, and the eighth, below, reaches the 2 s at
        // which LOW ends. Had the earlier 4.75 s been carried over, the second message would
        // already be gone.
        Engine.Step(7, 0.25f);
        Assert.Equal("Again", bubble.shownText);
        Engine.Step(1, 0.25f);
        Assert.Null(bubble.shownText);
        Assert.Equal("Basic", page.plrSystem.assistantAnimator!.firedTriggers[^1]);
    }

    [Fact]
    public void CountingBarCallsBackEachTimeItsDurationPasses()
    {
        var page = GamePage.CreateTableScreen();
        Engine.Step(2);
        var bar = page.plr2!.progressBar!;
        int calls = 0;
        bar.ShowAndStart();
        Assert.Equal(19, bar.totalDuration);
        bar.timeFinishedCallback = () => calls++;
        // Counted after ShowAndStart, so a pulse fired by that call would not be part of the 27
        // expected below.
        int pulsesBefore = page.plr2.plrImgAnimator!.TriggerCount("Basic");
        // 38 ticks of 0.5 s reach exactly 19 s, which is not yet enough: the duration must be
        // exceeded, so the first call comes on tick 39, at 19.5 s.
        for (int i = 0; i < 38; i++) bar.Tick(0.5f);
        Assert.Equal(0, calls);
        bar.Tick(0.5f);
        Assert.Equal(1, calls);
        // The bar keeps running after its callback, and another 39 ticks bring the second call
        // without a new ShowAndStart.
        for (int i = 0; i < 39; i++) bar.Tick(0.5f);
        Assert.Equal(2, calls);
        // a pulse on the first frame and then every 1.5 s of the 39 s shown
        Assert.Equal(27, page.plr2.plrImgAnimator.TriggerCount("Basic") - pulsesBefore);
        bar.HideAndDeactivate();
        Assert.Null(bar.timeFinishedCallback);
        Assert.False(bar.isShown);
    }

    [Fact]
    public void TrumpBarCountsLikeATimedBarAndBackAndForthNeverCallsBack()
    {
        var page = GamePage.CreateTableScreen();
        Engine.Step(2);
        var bar = page.plr3!.progressBar!;
        int calls = 0;
        bar.ShowAndStart(TQPlayerProgress.PlProgBarStyle.TRUMP_SELECTION, 2f);
        bar.timeFinishedCallback = () => calls++;
        Assert.True(bar.li51!.activeSelf);
        Assert.False(bar.li01!.activeSelf);
        // Four ticks reach the 2 s limit exactly and the fifth passes it, giving one call.
        for (int i = 0; i < 5; i++) bar.Tick(0.5f);
        Assert.Equal(1, calls);

        bar.ShowAndStart(TQPlayerProgress.PlProgBarStyle.UNLIMITED_BACK_AND_FORTH, 10f);
        // The back-and-forth style ignores the 10 s passed in and has a total of 0. The 50 s
        // ticked next therefore leave calls at the 1 counted by the earlier bar.
        Assert.Equal(0, bar.totalDuration);
        for (int i = 0; i < 100; i++) bar.Tick(0.5f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The group matters only in FirePlay, as LOCAL gives 19 s even with a group name set. Names
    /// must not be matched by prefix: public2 gets 19 s but public22 gets 11 s.
    /// </summary>
    [Theory]
    [InlineData(Game.GameMode.LOCAL, "public21", 19)]
    [InlineData(Game.GameMode.FirePlay, null, 19)]
    [InlineData(Game.GameMode.FirePlay, "public2", 19)]
    [InlineData(Game.GameMode.FirePlay, "public11", 30)]
    [InlineData(Game.GameMode.FirePlay, "public22", 11)]
    [InlineData(Game.GameMode.FirePlay, "friends-42", 25)]
    public void TurnTimeFollowsThePlayGroup(Game.GameMode mode, string? group, float seconds)
    {
        Game.gameMode = mode;
        Game.groupId = group;
        Assert.Equal(seconds, TQPlayerProgress.DefDuration(TQPlayerProgress.PlProgBarStyle.TOTAL_SECS_1));
    }

    [Fact]
    public void WidgetThatIsNoSeatFindsNoPlayer()
    {
        var page = GamePage.CreateTableScreen();
        Engine.Step(2);
        // The system bubble shares the seat widget's type but has position 0, which belongs to no
        // seat, so code that reads plrObj must allow for null.
        Assert.Equal(0, page.plrSystem!.position);
        Assert.Null(page.plrSystem.plrObj);
    }

    [Fact]
    public void SoundSwitchOffPlaysNothingAndOnPlaysTheEffectsClip()
    {
        TQAudioEffects.RegisterResources();
        TQStorage.setSoundState(SwitchStateEnum.OFF);
        TQAudioEffects.Play(TQAudioEffects.EffectID.CARD_MOVE_1);
        // Checked before sound is switched on, so the list compared further down can hold clips
        // from the second half only.
        Assert.Empty(backend.audio.played);

        TQStorage.setSoundState(SwitchStateEnum.ON);
        TQAudioEffects.Play(TQAudioEffects.EffectID.CARD_MOVE_1);
        TQAudioEffects.Play(TQAudioEffects.EffectID.CLIP_BUTTON_2);
        TQAudioEffects.Play((TQAudioEffects.EffectID)11);
        // Three effects were requested and two clips recorded, in call order: an id that has no
        // clip must be passed over without throwing.
        Assert.Equal(new[] { "card_move_1", "btn_click_1" }, backend.audio.played);
        Assert.True(TQAudioEffects.IsAudioEffectPlaying());
    }

    [Fact]
    public void SecondSoundObjectReplacesTheFirst()
    {
        TQAudioEffects.RegisterResources();
        var first = TQAudioEffects.Instance!;
        var go = Resources.Instantiate(TQAudioEffects.PrefabPath)!;
        var second = go.GetComponent<TQAudioEffects>()!;
        // Either the component or its whole object may be the one marked destroyed, and both count
        // as replaced.
        Assert.True(first.IsDestroyed || first.gameObject.IsDestroyed);
        Assert.Same(second, TQAudioEffects.Instance);
    }

    [Fact]
    public void MissingTemplateReportsAndPlaysNothing()
    {
        // The live instance goes first and the templates second. With only the templates cleared,
        // Instance could still return the existing object.
        TQAudioEffects.Cleanup();
        Resources.Clear();
        Assert.Null(TQAudioEffects.Instance);
        TQAudioEffects.Play(TQAudioEffects.EffectID.CARD_MOVE_1);
        Assert.Empty(backend.audio.played);
    }
}
