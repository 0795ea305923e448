namespace CardTable;

public static partial class LThemeBuilder
{
    /// <summary>Puts the themed sprite into an image; a missing image or sprite leaves it as it is.</summary>
    public static void LoadSpriteInImage(Image? image, ThemeImgName name)
    {
        if (image == null)
        {
            PlatformLog.Info("No Image : " + name);
            return;
        }
        var sprite = ThImageSprite(name);
        if (sprite == null)
        {
            PlatformLog.Info("No Sprite : " + name);
            return;
        }
        image.sprite = sprite;
        SliceWhenBordered(image);
    }

    /// <summary>Sets a themed screen background; when it is missing the image keeps its sprite.</summary>
    public static void LoadStreamingAssetJPG(object? sender, Image? image, ThemeResourceContainer container, ThemeStreamingImg background)
    {
        var sprite = StreamingBackground(container, background);
        if (image != null && sprite != null) image.sprite = sprite;
    }

    public static void LoadStreamingAssetPNG(object? sender, Image? image, ThemeResourceContainer container, ThemeStreamingImg background) =>
        LoadStreamingAssetJPG(sender, image, container, background);

    public static void ApplyBtnTheme(Image? image) => ApplyBtnTheme(image, ThImageSprite(ThemeImgName.btn1_bg));

    /// <summary>Themes a button image and colours the texts of its direct children.</summary>
    public static void ApplyBtnTheme(Image? image, Sprite? sprite)
    {
        if (image == null) return;
        if (sprite != null) image.sprite = sprite;
        SliceWhenBordered(image);
        foreach (var child in image.transform.children)
        {
            var text = child.gameObject.GetComponent<Text>();
            if (text != null) text.color = ThBtnTxtColour;
        }
    }

    /// <summary>A themed panel or button sprite carries nine-slice borders: drawn sliced, its rounded
    /// corners keep their size however large the image is, where a plain stretch would blur them.
    /// Filled images and sprites without borders are left as they are.</summary>
    public static void SliceWhenBordered(Image image)
    {
        if (image.type == ImageType.Simple && image.sprite != null && image.sprite.border != System.Numerics.Vector4.Zero)
            image.type = ImageType.Sliced;
    }
}
