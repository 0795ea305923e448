using System.Numerics;

namespace CardTable;

/// <summary>The table's small animations, as animator clips: pulses of avatars, bubbles and the score
/// panel, and the flight of the trump symbol from the chooser's seat to the header's trump indicator.</summary>
public static class TableAnimations
{
    /// <summary>Adds an animator whose triggers each play a short scale pulse of the object.</summary>
    public static Animator Pulse(GameObject go, params string[] triggers)
    {
        var animator = go.AddComponent<Animator>();
        var rest = go.transform.localScale;
        foreach (var trigger in triggers)
        {
            var clip = new AnimationClip(trigger).Scale("", Ease.OutQuad, (0f, rest), (0.12f, rest * 1.12f), (0.25f, rest));
            animator.AddTrigger(trigger, clip);
        }
        return animator;
    }

    /// <summary>Where the trump flight ends: the header's trump indicator.</summary>
    public static readonly Vector3 TrumpRest = new(-300, 330, 0);

    /// <summary>The trump symbol flies from screen seat n (trigger "FromPl" + n, 1 bottom to 4 left) to the trump indicator.</summary>
    public static Animator TrumpFlight(GameObject go)
    {
        var animator = go.AddComponent<Animator>();
        Vector3[] from = { new(0, -260, 0), new(470, 0, 0), new(0, 260, 0), new(-470, 0, 0) };
        for (int seat = 0; seat < Game.SeatCount; seat++)
        {
            // it grows on its way and settles on the header's trump indicator, off the trick
            var clip = new AnimationClip("FromPl" + (seat + 1))
                .Position("", Ease.OutQuad, (0f, from[seat]), (0.6f, (from[seat] + TrumpRest) / 2), (1.2f, TrumpRest))
                .Scale("", Ease.OutBack, (0f, new Vector3(0.4f, 0.4f, 1)), (0.6f, new Vector3(1.1f, 1.1f, 1)), (1.2f, new Vector3(0.5f, 0.5f, 1)));
            animator.AddTrigger("FromPl" + (seat + 1), clip);
        }
        return animator;
    }

    /// <summary>The trigger of a card face's refusal shake.</summary>
    public const string ShakeTrigger = "Shake";

    /// <summary>Shakes a card face from side to side for a moment (a card that may not be played, tapped). The
    /// face moves inside its card object, so the card's own pose is left alone.</summary>
    public static void Shake(GameObject face)
    {
        var animator = face.GetComponent<Animator>();
        if (animator == null || !animator.HasTrigger(ShakeTrigger))
        {
            animator ??= face.AddComponent<Animator>();
            Vector3 At(float x) => new(x, 0, 0);
            var clip = new AnimationClip(ShakeTrigger).Position("", Ease.Linear,
                (0f, At(0)), (0.05f, At(12)), (0.11f, At(-12)), (0.17f, At(9)), (0.23f, At(-6)), (0.29f, At(3)), (0.35f, At(0)));
            animator.AddTrigger(ShakeTrigger, clip);
        }
        animator.SetTrigger(ShakeTrigger);
    }
}

/// <summary>Answers a tap (a press and release without a drag) on a card of the hand: the table says why a
/// card that may not be played is refused, or how to play one that may. It sits on the hand's container,
/// which the cards' presses reach when the card itself takes no clicks.</summary>
public sealed class HandTapAnswer : Behaviour, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        var view = eventData.pointerEnter?.GetComponentInParent<CardView>();
        GamePage.curInstance?.OnCardTapped(view?.card);
    }
}
