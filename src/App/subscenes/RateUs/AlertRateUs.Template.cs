/*
 * Builds the rating dialog in code: two bodies under one root, wired to the class's own handlers.
 * BuildTemplate draws the two star sprites on first use, keeps them in static fields for later
 * dialogs, and fills dialog.stars and the other fields that the handlers read. The store body
 * starts hidden, and ShowCorrectContent later picks the body by ratingType.
 */
using System.Numerics;

namespace CardTable;

public partial class AlertRateUs
{
    private static Sprite? filledStar, emptyStar;

    /// <summary>A five-pointed star drawn once, filled gold or as a grey outline.</summary>
    private static Sprite StarSprite(bool filled)
    {
        const int size = 96;
        var canvas = new PixelCanvas(size, size);
        var points = new (float x, float y)[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten corners, 36 degrees apart and starting at -90 degrees, alternate between radius
            // 46.08 and 19.2; with the centre at (48, 50), corner 0 lands at (48, 3.92).
            double angle = -Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? size * 0.48f : size * 0.20f;
            points[i] = (size / 2f + r * (float)Math.Cos(angle), size / 2f + 2 + r * (float)Math.Sin(angle));
        }
        canvas.FillPolygon(points, filled ? new PixelCanvas.Rgba(250, 196, 40) : new PixelCanvas.Rgba(120, 128, 140));
        return canvas.ToSprite(filled ? "RateStarFilled" : "RateStarEmpty");
    }

    /// <summary>The dialog: the star body (five stars, each a rating, and a close control that rates nothing) and the store body (the request, Rate
    /// Now and Maybe Later, the close control as Cancel).</summary>
    internal static GameObject BuildTemplate(Transform? parent)
    {
        filledStar ??= StarSprite(true);
        emptyStar ??= StarSprite(false);
        var root = DialogKit.Root(parent, "AlertRateUs");
        var dialog = root.AddComponent<AlertRateUs>();
        dialog.spriteRateFilled = filledStar;
        DialogKit.Dim(root.transform);

        // Closing the star body calls DismissMe directly, so neither a rating nor a new date is
        // stored.
        var stars = DialogKit.Body(root.transform, "Content1", new Vector2(720, 400), "Rate Us",
            TQAlertContent.AlertBackgroundType.WELCOME, DismissMe);
        dialog.content1 = stars;
        DialogKit.Label(stars.transform, "Question", "How do you like the game?", new Vector2(640, 60), new Vector2(0, 70), 28);
        for (int i = 0; i < 5; i++)
        {
            // The handler captures this per-pass copy; the loop shares a single i, which would be
            // 5 by the time a star is tapped.
            int rating = i + 1;
            var star = DialogKit.Panel(stars.transform, "Star" + rating, new Vector2(100, 100), new Vector2(-240 + i * 120, -50), Color.white);
            star.sprite = emptyStar;
            var button = star.gameObject.AddComponent<Button>();
            button.targetGraphic = star;
            button.onClick.AddListener(() => dialog.actRate(rating));
            // Slot i holds the star for rating i + 1, the order in which actRate fills them.
            dialog.stars[i] = star;
        }

        var store = DialogKit.Body(root.transform, "Content2", new Vector2(720, 420), "Rate Us",
            TQAlertContent.AlertBackgroundType.WELCOME, dialog.actCancel);
        dialog.content2 = store;
        dialog.storeRateText = DialogKit.Label(store.transform, "StoreRateText", "", new Vector2(620, 160), new Vector2(0, 40), 26);
        var rateNow = DialogKit.ButtonWithLabel(store.transform, "BtnRateNow", "Rate Now", new Vector2(240, 70), new Vector2(-140, -130), dialog.actRateNow);
        var later = DialogKit.ButtonWithLabel(store.transform, "BtnMaybeLater", "Maybe Later", new Vector2(240, 70), new Vector2(140, -130), dialog.actMaybeLater);
        store.btns1.Add(rateNow.GetComponent<Image>()!);
        store.btns1.Add(later.GetComponent<Image>()!);
        store.gameObject.SetActive(false);
        return root;
    }
}
