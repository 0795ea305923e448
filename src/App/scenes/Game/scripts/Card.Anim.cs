using System.Numerics;

namespace CardTable;

/// <summary>
/// The card on the table: where it lies for its seat, and the per-frame animations that move it between
/// the dealer's pile, the hands, the trick spots and the team piles. Each animation call advances one frame
/// and returns true once the card has arrived. The pose lives in the card's screen object
/// (<see cref="CardView"/>), which shows it every frame; the game model knows nothing of it.
/// </summary>
public static class CardPose
{
    extension(Card)
    {
        public static Vector3 ScaleMove => new(0.7f, 0.7f, 1);

        public static Vector3 RotationMove => Vector3.Zero;

        public static Vector3 ScaleCenterHand => new(0.7f, 0.7f, 1);

        public static Vector3 RotationCenter => new(0, 0, 180);

        public static Vector3 ScaleHand => new(0.2f, 0.2f, 1);

        public static Vector3 RotationScale => new(0, 0, 45);

        public static Vector3 ScalePointCards => new(0.3f, 0.3f, 1);

        public static Vector3 ScaleDealer => new(0.6f, 0.6f, 1);

        private static int OwnerSeat(Player? p) => p?.uiPosition ?? -1;

        private static bool Clockwise => Game.playDirection == VexaEnums.PlayDirn.WITH_CLOCK;

        private static bool QuickMode => (Game.curGame?.gameUIMode ?? CardsPlayMode.NORMAL) != CardsPlayMode.NORMAL;

        public static float PlayerCardScale => TableGeometry.PlayerCardScale;

        public static Vector3 PositionForCenter => Vector3.Zero;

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

        private static bool MayTurnFaceUp =>
            !(Game.vexaSystem?.bidding.isBlindAllowed ?? false) || (Round.curRound?.isBiddingComplete ?? true);
    }

    extension(Card card)
    {
        /// <summary>The card's pose on the table, kept by its screen object; a card without one has none.</summary>
        public Vector3 localPosition
        {
            get => (card.view as CardView)?.localPosition ?? default;
            set { if (card.view is CardView v) v.localPosition = value; }
        }

        public Quaternion localRotation
        {
            get => (card.view as CardView)?.localRotation ?? Quaternion.Identity;
            set { if (card.view is CardView v) v.localRotation = value; }
        }

        public Vector3 localScale
        {
            get => (card.view as CardView)?.localScale ?? Vector3.One;
            set { if (card.view is CardView v) v.localScale = value; }
        }

        /// <summary>The drawing order last asked for among the card's siblings (-1: none asked).</summary>
        public int drawOrder => (card.view as CardView)?.drawOrder ?? -1;

        // --- spots ---

        public Vector3 PositionWithPlayer
        {
            get
            {
                var owner = card.playerRef;
                if (owner == null) return TableGeometry.Local(Vector2.Zero);
                int n = owner.cards.Count;
                int i = owner.cards.IndexOf(card);
                int perPlayer = Game.curGame?.cardsPerPlayer ?? n;
                return TableGeometry.HandPosition(Card.OwnerSeat(owner), Math.Max(0, i), n, perPlayer, Card.Clockwise, TQDebugSetup.debugLargeCards);
            }
        }

        public Vector3 RotationWithPlayer => new(0, 0, TableGeometry.HandRotation(Card.OwnerSeat(card.playerRef)));

        public Vector3 ScaleWithPlayer
        {
            get
            {
                if (Card.OwnerSeat(card.playerRef) == 0 || TQDebugSetup.showOpponentsCard)
                {
                    float s = Card.PlayerCardScale;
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
                int k = round?.distCardsForward.IndexOf(card) ?? 0;
                int total = round?.cards.Count ?? 0;
                return TableGeometry.DealerPosition(Card.OwnerSeat(round?.dealer), Math.Max(0, k), total);
            }
        }

        public Vector3 RotationWithDealer => new(0, 0, TableGeometry.DealerRotation(Card.OwnerSeat(Round.curRound?.dealer)));

        public Vector3 ScaleWithDealer => Card.ScaleDealer;

        public Vector3 PositionTrumpSelection => TableGeometry.Local(TableGeometry.FaceUpDealSpot(Card.OwnerSeat(card.playerRef)));

        public Vector3 RotationTrumpSelection => card.RotationWithPlayer;

        public Vector3 PositionForMove => TableGeometry.Local(TableGeometry.PlayedCardSpot(Card.OwnerSeat(card.playerRef)));

        public Vector3 PositionForHand
        {
            get
            {
                var team = card.playerWonRef?.team;
                if (team == null) return TableGeometry.Local(Vector2.Zero);
                return TableGeometry.Local(TableGeometry.WonTricksPile(team.positionIndex, team.WonHands));
            }
        }

        public Vector3 PositionForPointCards
        {
            get
            {
                var team = card.playerWonRef?.team;
                if (team == null) return TableGeometry.Local(Vector2.Zero);
                return TableGeometry.Local(TableGeometry.PointCardPile(team.positionIndex, Math.Max(0, team.WonPointCardIndex(card))));
            }
        }

        public Vector3 RotationPointCards => new(0, 0, TableGeometry.PointCardRotation(card.playerWonRef?.team?.positionIndex ?? -1));

        /// <summary>Lays the card on the dealer's pile.</summary>
        public void PlaceOnDealerPile()
        {
            card.localPosition = card.PositionWithDealer;
            card.localRotation = EulerMath.FromEuler(card.RotationWithDealer);
            card.localScale = card.ScaleWithDealer;
        }

        // --- the shared step rule ---

        public void AnimationV2Step(Vector3 position, Vector3 rotation, Vector3 scale, float progress)
        {
            float a = progress < 0 ? 0 : MathF.Min(progress, 1f);
            card.localPosition += a * (position - card.localPosition);
            card.localScale += a * (scale - card.localScale);
            card.localRotation = Quaternion.Lerp(card.localRotation, EulerMath.FromEuler(rotation), Math.Clamp(progress, 0f, 1f));
        }

        public void AnimationV2Finish(Vector3 position, Vector3 rotation, Vector3 scale)
        {
            card.localPosition = position;
            card.localRotation = EulerMath.FromEuler(rotation);
            card.localScale = scale;
        }

        private bool Arrived(Vector3 target) => Card.areVectorsClose(card.localPosition, target);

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
                card.AnimationV2Finish(position, rotation, scale);
                progress = 0;
                return true;
            }
            card.AnimationV2Step(position, rotation, scale, progress);
            return false;
        }

        // --- what the local player sees ---

        private bool IsToBeShown =>
            TQDebugSetup.showOpponentsCard || (card.playerRef != null && ReferenceEquals(card.playerRef, Game.curGame?.localPlayer));

        // --- the animations ---

        /// <summary>One frame of the normal deal: fly to the hand, then (for a shown card) turn edge-on and back.</summary>
        public bool AnimDistributeG2(bool shouldResetIndex)
        {
            bool quick = Card.QuickMode;
            var pos = card.PositionWithPlayer;
            var rot = card.RotationWithPlayer;
            var scl = card.ScaleWithPlayer;
            switch (card.distributeStepRound)
            {
                case 0:
                    if (card.StepToward(ref card.timeAnimDistribute, CardApp.animSpeedCardDistribute(0), quick || card.Arrived(pos), pos, rot, scl))
                    {
                        card.distributeStepRound = card.IsToBeShown ? 1 : 3;
                        if (shouldResetIndex) card.SetDrawOrder(card.DealOrderIndex());
                    }
                    return false;
                case 1:
                {
                    var edge = new Vector3(rot.X, 90, rot.Z);
                    if (card.StepToward(ref card.timeAnimDistribute, CardApp.animSpeedCardDistribute(1), quick || Card.areRotationsClose(card.localRotation, edge), pos, edge, scl))
                    {
                        card.distributeStepRound = 2;
                        if (card.IsToBeShown && Card.MayTurnFaceUp) card.ChangeCardVisibility(Card.Visibility.FRONT);
                    }
                    return false;
                }
                case 2:
                    if (card.StepToward(ref card.timeAnimDistribute, CardApp.animSpeedCardDistribute(2), quick || Card.areRotationsClose(card.localRotation, rot), pos, rot, scl))
                    {
                        card.distributeStepRound = 3;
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
            int k = round?.distCardsForward.IndexOf(card) ?? 0;
            int total = round?.cards.Count ?? 0;
            return Card.Clockwise ? total - 1 - k : k;
        }

        /// <summary>One frame of the face-up deal that finds the first master; every card turns face up.</summary>
        public bool AnimTrumpSelectionG2()
        {
            var pos = card.PositionTrumpSelection;
            var rot = card.RotationTrumpSelection;
            switch (card.distributeStepTrumpSel)
            {
                case 0:
                    if (card.StepToward(ref card.timeAnimTrumpSelection, CardApp.animSpeedTrumpSelection(0), card.Arrived(pos), pos, rot, Card.ScaleMove))
                    {
                        card.distributeStepTrumpSel = 1;
                        int k = Round.curRound?.distCardsForward.IndexOf(card) ?? 0;
                        card.SetDrawOrder(k);
                        TQLog.Debug("AnimTrumpSelection(): Finish: Pl: " + (card.playerRef?.index ?? -1) + " Card: " + k);
                    }
                    return false;
                case 1:
                {
                    var edge = new Vector3(rot.X, 90, rot.Z);
                    if (card.StepToward(ref card.timeAnimTrumpSelection, CardApp.animSpeedTrumpSelection(1), Card.areRotationsClose(card.localRotation, edge), pos, edge, Card.ScaleMove))
                    {
                        card.distributeStepTrumpSel = 2;
                        card.ChangeCardVisibility(Card.Visibility.FRONT);
                    }
                    return false;
                }
                case 2:
                    if (card.StepToward(ref card.timeAnimTrumpSelection, CardApp.animSpeedTrumpSelection(2), Card.areRotationsClose(card.localRotation, rot), pos, rot, Card.ScaleMove))
                    {
                        card.distributeStepTrumpSel = 3;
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
            var pile = card.PositionWithDealer;
            return MathF.Abs(card.localPosition.X - pile.X) >= share * MathF.Abs(spot.X - pile.X) &&
                   MathF.Abs(card.localPosition.Y - pile.Y) >= share * MathF.Abs(spot.Y - pile.Y);
        }

        public bool ShouldStartMovingNextCardInAnimDistributeG2Cycle() => card.distributeStepRound > 0 || card.CoveredShare(card.PositionWithPlayer, 0.2f);

        public bool ShouldStartMovingNextCardInAnimTrumpSelectionG2Cycle() => card.distributeStepTrumpSel > 0 || card.CoveredShare(card.PositionTrumpSelection, 0.7f);

        /// <summary>One frame of the realign (or of a refused card going back to the hand).</summary>
        public bool AnimDistribute(bool shouldResetIndex)
        {
            var pos = card.PositionWithPlayer;
            var rot = card.RotationWithPlayer;
            var scl = card.ScaleWithPlayer;
            if (card.StepToward(ref card.timeAnimDistribute, CardApp.animSpeedCardDistribute(0), Card.QuickMode || card.Arrived(pos), pos, rot, scl))
            {
                if (shouldResetIndex)
                {
                    int i = card.playerRef?.cards.IndexOf(card) ?? 0;
                    card.SetDrawOrder(Card.Clockwise ? (card.playerRef?.cards.Count ?? 0) - i : i);
                }
                if (card.IsToBeShown && Card.MayTurnFaceUp) card.ChangeCardVisibility(Card.Visibility.FRONT);
                return true;
            }
            return false;
        }

        /// <summary>One frame of the flight of a played card to its trick spot; it turns face up on the first frame.</summary>
        public bool AnimMove()
        {
            if (card.timeAnimMove <= 0) card.ChangeCardVisibility(Card.Visibility.FRONT);
            var pos = card.PositionForMove;
            if (card.StepToward(ref card.timeAnimMove, CardApp.animSpeedMakeMove(), Card.QuickMode || card.Arrived(pos), pos, Card.RotationMove, Card.ScaleMove))
            {
                // the move is already recorded, so the card sits above the hands in play order
                card.SetDrawOrder(int.MaxValue);
                return true;
            }
            return false;
        }

        /// <summary>One frame of the collection of a won trick onto its team's pile, face down.</summary>
        public bool AnimHandMadeG2() => card.Collect(ref card.timeAnimHandMade, ref card.distributeStepHandMade, card.PositionForHand, Card.RotationScale, Card.ScaleHand, Card.Visibility.BACK);

        /// <summary>One frame of the collection of a captured point card onto its team's point pile, face up.</summary>
        public bool AnimPointCardMadeG2() =>
            card.Collect(ref card.timeAnimPointCardMade, ref card.distributeStepPointCardMade, card.PositionForPointCards, card.RotationPointCards, Card.ScalePointCards, Card.Visibility.FRONT);

        private bool Collect(ref float progress, ref int phase, Vector3 pilePos, Vector3 pileRot, Vector3 pileScale, Card.Visibility face)
        {
            if (Card.QuickMode)
            {
                card.ChangeCardVisibility(face);
                card.AnimationV2Finish(pilePos, pileRot, pileScale);
                card.MoveUnderPlayedContainer();
                phase = 3;
                return true;
            }
            switch (phase)
            {
                case 0:
                    if (card.StepToward(ref progress, CardApp.animSpeedHandMade(0), card.Arrived(Card.PositionForCenter), Card.PositionForCenter, Card.RotationCenter, Card.ScaleCenterHand))
                    {
                        card.ChangeCardVisibility(face);
                        phase = 1;
                    }
                    return false;
                case 1:
                    if (card.StepToward(ref progress, CardApp.animSpeedHandMade(1), card.Arrived(pilePos), pilePos, pileRot, pileScale))
                    {
                        phase = 2;
                    }
                    return false;
                case 2:
                    card.MoveUnderPlayedContainer();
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
            int order = Round.curRound?.playedCards.IndexOf(card) ?? 0;
            (card.view as CardView)?.MoveToPlayedContainer();
            card.SetDrawOrder(order);
        }

        /// <summary>Whether a dragged card lies far enough towards the table to count as played.</summary>
        public bool ShouldCurrentPositionMakeMove()
        {
            if (card.playerRef == null) return false;
            if (!card.playerRef.isHuman) return true;
            return TableGeometry.IsPastPlayThreshold(Card.OwnerSeat(card.playerRef), card.localPosition, card.PositionWithPlayer);
        }

        public void SetDrawOrder(int order) => (card.view as CardView)?.ApplyDrawOrder(order);

        /// <summary>Shows the card's face, back or nothing; a forced call rebuilds the face drawing.</summary>
        public void ChangeCardVisibility(Card.Visibility visibility, bool forceSetAgain = false)
        {
            if (TQDebugSetup.showOpponentsCard && visibility == Card.Visibility.BACK) visibility = Card.Visibility.FRONT;
            if (visibility == card.curVisibility && !forceSetAgain) return;
            (card.view as CardView)?.ShowVisibility(card, visibility, forceSetAgain);
            card.curVisibility = visibility;
        }
    }
}
