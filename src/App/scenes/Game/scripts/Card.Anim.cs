using System.Numerics;

namespace CardTable;

/// <summary>
/// The card on the table: where it lies for its seat, and the per-frame animations that move it between
/// the dealer's pile, the hands, the trick spots and the team piles. Each animation call advances one frame
/// and returns true once the card has arrived. The pose is kept on the card itself so that a game plays the
/// same with or without a screen object; the screen object copies it every frame.
/// </summary>
public sealed partial class Card
{
    public Vector3 localPosition;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;
    /// <summary>The drawing order last asked for among the card's siblings (-1: none asked).</summary>
    public int drawOrder = -1;

    partial void OnResetForDeal()
    {
        localPosition = default;
        localRotation = Quaternion.Identity;
        localScale = Vector3.One;
        drawOrder = -1;
    }

    public static readonly Vector3 ScaleMove = new(0.7f, 0.7f, 1);
    public static readonly Vector3 RotationMove = Vector3.Zero;
    public static readonly Vector3 ScaleCenterHand = new(0.7f, 0.7f, 1);
    public static readonly Vector3 RotationCenter = new(0, 0, 180);
    public static readonly Vector3 ScaleHand = new(0.2f, 0.2f, 1);
    public static readonly Vector3 RotationScale = new(0, 0, 45);
    public static readonly Vector3 ScalePointCards = new(0.3f, 0.3f, 1);
    public static readonly Vector3 ScaleDealer = new(0.6f, 0.6f, 1);

    private static int OwnerSeat(Player? p) => p?.uiPosition ?? -1;

    private static bool Clockwise => Game.playDirection == VexaEnums.PlayDirn.WITH_CLOCK;

    private static bool QuickMode => (Game.curGame?.gameUIMode ?? CardsPlayMode.NORMAL) != CardsPlayMode.NORMAL;

    // --- spots ---

    public Vector3 PositionWithPlayer
    {
        get
        {
            var owner = playerRef;
            if (owner == null) return TableGeometry.Local(Vector2.Zero);
            int n = owner.cards.Count;
            int i = owner.cards.IndexOf(this);
            int perPlayer = Game.curGame?.cardsPerPlayer ?? n;
            return TableGeometry.HandPosition(OwnerSeat(owner), Math.Max(0, i), n, perPlayer, Clockwise, TQDebugSetup.debugLargeCards);
        }
    }

    public Vector3 RotationWithPlayer => new(0, 0, TableGeometry.HandRotation(OwnerSeat(playerRef)));

    public static float PlayerCardScale => TableGeometry.PlayerCardScale;

    public Vector3 ScaleWithPlayer
    {
        get
        {
            if (OwnerSeat(playerRef) == 0 || TQDebugSetup.showOpponentsCard)
            {
                float s = PlayerCardScale;
                return new Vector3(s, s, s);
            }
            return new Vector3(0.5f, 0.5f, 1);
        }
    }

    public Vector3 PositionWithDealer
    {
        get
        {
            var round = Round.curRound;
            int k = round?.distCardsForward.IndexOf(this) ?? 0;
            int total = round?.cards.Count ?? 0;
            return TableGeometry.DealerPosition(OwnerSeat(round?.dealer), Math.Max(0, k), total);
        }
    }

    public Vector3 RotationWithDealer => new(0, 0, TableGeometry.DealerRotation(OwnerSeat(Round.curRound?.dealer)));

    public Vector3 ScaleWithDealer => ScaleDealer;

    public Vector3 PositionTrumpSelection => TableGeometry.Local(TableGeometry.FaceUpDealSpot(OwnerSeat(playerRef)));

    public Vector3 RotationTrumpSelection => RotationWithPlayer;

    public Vector3 PositionForMove => TableGeometry.Local(TableGeometry.PlayedCardSpot(OwnerSeat(playerRef)));

    public static Vector3 PositionForCenter => Vector3.Zero;

    public Vector3 PositionForHand
    {
        get
        {
            var team = playerWonRef?.team;
            if (team == null) return TableGeometry.Local(Vector2.Zero);
            return TableGeometry.Local(TableGeometry.WonTricksPile(team.positionIndex, team.WonHands));
        }
    }

    public Vector3 PositionForPointCards
    {
        get
        {
            var team = playerWonRef?.team;
            if (team == null) return TableGeometry.Local(Vector2.Zero);
            return TableGeometry.Local(TableGeometry.PointCardPile(team.positionIndex, Math.Max(0, team.WonPointCardIndex(this))));
        }
    }

    public Vector3 RotationPointCards => new(0, 0, TableGeometry.PointCardRotation(playerWonRef?.team?.positionIndex ?? -1));

    /// <summary>Lays the card on the dealer's pile.</summary>
    public void PlaceOnDealerPile()
    {
        localPosition = PositionWithDealer;
        localRotation = EulerMath.FromEuler(RotationWithDealer);
        localScale = ScaleWithDealer;
    }

    // --- the shared step rule ---

    /// <summary>True when each axis differs by less than one unit.</summary>
    public static bool areVectorsClose(Vector3 current, Vector3 target)
    {
        var d = current - target;
        return Close(d.X) && Close(d.Y) && Close(d.Z);
        static bool Close(float v) => !float.IsPositiveInfinity(v) && v > -1f && v < 1f;
    }

    /// <summary>Whether two rotations agree within one degree. Angles are compared by their shortest
    /// difference after wrapping into 0..360, so 359.9 and 0, or -270 and 90, count as the same; two
    /// Euler triples naming the same orientation also match through their quaternions.</summary>
    public static bool areRotationsClose(Quaternion current, Vector3 targetEuler)
    {
        var e = EulerMath.ToEuler(current);
        if (EulerMath.AngleDistance(e.X, targetEuler.X) < 1f && EulerMath.AngleDistance(e.Y, targetEuler.Y) < 1f &&
            EulerMath.AngleDistance(e.Z, targetEuler.Z) < 1f)
        {
            return true;
        }
        var t = EulerMath.FromEuler(targetEuler);
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(current), Quaternion.Normalize(t))));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI < 1f;
    }

    public void AnimationV2Step(Vector3 position, Vector3 rotation, Vector3 scale, float progress)
    {
        float a = progress < 0 ? 0 : MathF.Min(progress, 1f);
        localPosition += a * (position - localPosition);
        localScale += a * (scale - localScale);
        localRotation = Quaternion.Lerp(localRotation, EulerMath.FromEuler(rotation), Math.Clamp(progress, 0f, 1f));
    }

    public void AnimationV2Finish(Vector3 position, Vector3 rotation, Vector3 scale)
    {
        localPosition = position;
        localRotation = EulerMath.FromEuler(rotation);
        localScale = scale;
    }

    private bool Arrived(Vector3 target) => areVectorsClose(localPosition, target);

    /// <summary>
    /// One frame of a step toward a pose: the progress grows by the frame's share at the given speed; once
    /// <paramref name="arrived"/> holds the card is set on the pose, the progress starts again from zero and the
    /// step is done (true); before that the card moves the progress' share of the way.
    /// </summary>
    private bool StepToward(ref float progress, float speed, bool arrived, Vector3 position, Vector3 rotation, Vector3 scale)
    {
        progress += Time.deltaTime * speed;
        if (arrived)
        {
            AnimationV2Finish(position, rotation, scale);
            progress = 0;
            return true;
        }
        AnimationV2Step(position, rotation, scale, progress);
        return false;
    }

    // --- what the local player sees ---

    private bool IsToBeShown =>
        TQDebugSetup.showOpponentsCard || (playerRef != null && ReferenceEquals(playerRef, Game.curGame?.localPlayer));

    private static bool MayTurnFaceUp =>
        !(Game.vexaSystem?.bidding.isBlindAllowed ?? false) || (Round.curRound?.isBiddingComplete ?? true);

    // --- the animations ---

    /// <summary>One frame of the normal deal: fly to the hand, then (for a shown card) turn edge-on and back.</summary>
    public bool AnimDistributeG2(bool shouldResetIndex)
    {
        bool quick = QuickMode;
        var pos = PositionWithPlayer;
        var rot = RotationWithPlayer;
        var scl = ScaleWithPlayer;
        switch (distributeStepRound)
        {
            case 0:
                if (StepToward(ref timeAnimDistribute, CardApp.animSpeedCardDistribute(0), quick || Arrived(pos), pos, rot, scl))
                {
                    distributeStepRound = IsToBeShown ? 1 : 3;
                    if (shouldResetIndex) SetDrawOrder(DealOrderIndex());
                }
                return false;
            case 1:
            {
                var edge = new Vector3(rot.X, 90, rot.Z);
                if (StepToward(ref timeAnimDistribute, CardApp.animSpeedCardDistribute(1), quick || areRotationsClose(localRotation, edge), pos, edge, scl))
                {
                    distributeStepRound = 2;
                    if (IsToBeShown && MayTurnFaceUp) ChangeCardVisibility(Visibility.FRONT);
                }
                return false;
            }
            case 2:
                if (StepToward(ref timeAnimDistribute, CardApp.animSpeedCardDistribute(2), quick || areRotationsClose(localRotation, rot), pos, rot, scl))
                {
                    distributeStepRound = 3;
                }
                return false;
            case 3:
                return true;
            default:
                return false;
        }
    }

    private int DealOrderIndex()
    {
        var round = Round.curRound;
        int k = round?.distCardsForward.IndexOf(this) ?? 0;
        int total = round?.cards.Count ?? 0;
        return Clockwise ? total - 1 - k : k;
    }

    /// <summary>One frame of the face-up deal that finds the first master; every card turns face up.</summary>
    public bool AnimTrumpSelectionG2()
    {
        var pos = PositionTrumpSelection;
        var rot = RotationTrumpSelection;
        switch (distributeStepTrumpSel)
        {
            case 0:
                if (StepToward(ref timeAnimTrumpSelection, CardApp.animSpeedTrumpSelection(0), Arrived(pos), pos, rot, ScaleMove))
                {
                    distributeStepTrumpSel = 1;
                    int k = Round.curRound?.distCardsForward.IndexOf(this) ?? 0;
                    SetDrawOrder(k);
                    TQLog.Debug("AnimTrumpSelection(): Finish: Pl: " + (playerRef?.index ?? -1) + " Card: " + k);
                }
                return false;
            case 1:
            {
                var edge = new Vector3(rot.X, 90, rot.Z);
                if (StepToward(ref timeAnimTrumpSelection, CardApp.animSpeedTrumpSelection(1), areRotationsClose(localRotation, edge), pos, edge, ScaleMove))
                {
                    distributeStepTrumpSel = 2;
                    ChangeCardVisibility(Visibility.FRONT);
                }
                return false;
            }
            case 2:
                if (StepToward(ref timeAnimTrumpSelection, CardApp.animSpeedTrumpSelection(2), areRotationsClose(localRotation, rot), pos, rot, ScaleMove))
                {
                    distributeStepTrumpSel = 3;
                }
                return false;
            case 3:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Whether the card has covered the given share of its way from the pile to its spot on both axes.</summary>
    private bool CoveredShare(Vector3 spot, float share)
    {
        var pile = PositionWithDealer;
        return MathF.Abs(localPosition.X - pile.X) >= share * MathF.Abs(spot.X - pile.X) &&
               MathF.Abs(localPosition.Y - pile.Y) >= share * MathF.Abs(spot.Y - pile.Y);
    }

    public bool ShouldStartMovingNextCardInAnimDistributeG2Cycle() => distributeStepRound > 0 || CoveredShare(PositionWithPlayer, 0.2f);

    public bool ShouldStartMovingNextCardInAnimTrumpSelectionG2Cycle() => distributeStepTrumpSel > 0 || CoveredShare(PositionTrumpSelection, 0.7f);

    /// <summary>One frame of the realign (or of a refused card going back to the hand).</summary>
    public bool AnimDistribute(bool shouldResetIndex)
    {
        var pos = PositionWithPlayer;
        var rot = RotationWithPlayer;
        var scl = ScaleWithPlayer;
        if (StepToward(ref timeAnimDistribute, CardApp.animSpeedCardDistribute(0), QuickMode || Arrived(pos), pos, rot, scl))
        {
            if (shouldResetIndex)
            {
                int i = playerRef?.cards.IndexOf(this) ?? 0;
                SetDrawOrder(Clockwise ? (playerRef?.cards.Count ?? 0) - i : i);
            }
            if (IsToBeShown && MayTurnFaceUp) ChangeCardVisibility(Visibility.FRONT);
            return true;
        }
        return false;
    }

    /// <summary>One frame of the flight of a played card to its trick spot; it turns face up on the first frame.</summary>
    public bool AnimMove()
    {
        if (timeAnimMove <= 0) ChangeCardVisibility(Visibility.FRONT);
        var pos = PositionForMove;
        if (StepToward(ref timeAnimMove, CardApp.animSpeedMakeMove(), QuickMode || Arrived(pos), pos, RotationMove, ScaleMove))
        {
            // the move is already recorded, so the card sits above the hands in play order
            SetDrawOrder(int.MaxValue);
            return true;
        }
        return false;
    }

    /// <summary>One frame of the collection of a won trick onto its team's pile, face down.</summary>
    public bool AnimHandMadeG2() => Collect(ref timeAnimHandMade, ref distributeStepHandMade, PositionForHand, RotationScale, ScaleHand, Visibility.BACK);

    /// <summary>One frame of the collection of a captured point card onto its team's point pile, face up.</summary>
    public bool AnimPointCardMadeG2() =>
        Collect(ref timeAnimPointCardMade, ref distributeStepPointCardMade, PositionForPointCards, RotationPointCards, ScalePointCards, Visibility.FRONT);

    private bool Collect(ref float progress, ref int phase, Vector3 pilePos, Vector3 pileRot, Vector3 pileScale, Visibility face)
    {
        if (QuickMode)
        {
            ChangeCardVisibility(face);
            AnimationV2Finish(pilePos, pileRot, pileScale);
            MoveUnderPlayedContainer();
            phase = 3;
            return true;
        }
        switch (phase)
        {
            case 0:
                if (StepToward(ref progress, CardApp.animSpeedHandMade(0), Arrived(PositionForCenter), PositionForCenter, RotationCenter, ScaleCenterHand))
                {
                    ChangeCardVisibility(face);
                    phase = 1;
                }
                return false;
            case 1:
                if (StepToward(ref progress, CardApp.animSpeedHandMade(1), Arrived(pilePos), pilePos, pileRot, pileScale))
                {
                    phase = 2;
                }
                return false;
            case 2:
                MoveUnderPlayedContainer();
                phase = 3;
                return false;
            case 3:
                return true;
            default:
                return false;
        }
    }

    private void MoveUnderPlayedContainer()
    {
        int order = Round.curRound?.playedCards.IndexOf(this) ?? 0;
        (view as CardView)?.MoveToPlayedContainer();
        SetDrawOrder(order);
    }

    /// <summary>Whether a dragged card lies far enough towards the table to count as played.</summary>
    public bool ShouldCurrentPositionMakeMove()
    {
        if (playerRef == null) return false;
        if (!playerRef.isHuman) return true;
        return TableGeometry.IsPastPlayThreshold(OwnerSeat(playerRef), localPosition, PositionWithPlayer);
    }

    public void SetDrawOrder(int order)
    {
        drawOrder = order;
        (view as CardView)?.ApplyDrawOrder(order);
    }

    /// <summary>Shows the card's face, back or nothing; a forced call rebuilds the face drawing.</summary>
    public void ChangeCardVisibility(Visibility visibility, bool forceSetAgain = false)
    {
        if (TQDebugSetup.showOpponentsCard && visibility == Visibility.BACK) visibility = Visibility.FRONT;
        if (visibility == curVisibility && !forceSetAgain) return;
        (view as CardView)?.ShowVisibility(this, visibility, forceSetAgain);
        curVisibility = visibility;
    }
}
