using System.Numerics;

namespace CardTable.Platform;

/// <summary>An image: a file on disk or pixels made in code. The backend makes its GPU copy on first use.</summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, string? filePath = null, byte[]? rgba = null)
    {
        this.name = name; this.width = width; this.height = height; this.filePath = filePath; this.rgba = rgba;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>PNG file, when the image comes from disk.</summary>
    public string? filePath { get; }
    /// <summary>Pixels (RGBA, rows from the top), when the image is made in code.</summary>
    public byte[]? rgba { get; }
    /// <summary>The backend's own handle, created lazily.</summary>
    public object? native { get; set; }
}

/// <summary>A region of a texture, drawn by image controls.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture2D texture, RectF? pixelRect = null)
    {
        this.name = name;
        this.texture = texture;
        rect = pixelRect ?? new RectF(0, 0, texture.width, texture.height);
    }

    public string name { get; }
    public Texture2D texture { get; }
    /// <summary>Region in pixels, (x, y) from the texture's bottom-left.</summary>
    public RectF rect { get; }
    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 border { get; init; }
    public Vector2 size => new(rect.width, rect.height);

    /// <summary>A sprite of plain colour (the renderer tints a white texture).</summary>
    public static Sprite Solid(string name, int width = 4, int height = 4)
    {
        var px = new byte[width * height * 4];
        Array.Fill(px, (byte)255);
        return new Sprite(name, new Texture2D(name, width, height, null, px));
    }
}

/// <summary>A TrueType font by file.</summary>
public sealed class FontAsset
{
    public FontAsset(string name, string? filePath)
    {
        this.name = name; this.filePath = filePath;
    }

    public string name { get; }
    public string? filePath { get; }
    public object? native { get; set; }
}

/// <summary>A sound: a WAV file or PCM samples made in code.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] wavBytes, float length)
    {
        this.name = name; this.wavBytes = wavBytes; this.length = length;
    }

    public string name { get; }
    /// <summary>The complete WAV file.</summary>
    public byte[] wavBytes { get; }
    public float length { get; }
    public object? native { get; set; }
}

/// <summary>A text resource (JSON, word lists, string tables).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        this.name = name; this.text = text;
    }

    public string name { get; }
    public string text { get; }
}

public static class ImageFiles
{
    /// <summary>Reads width and height from a PNG header; null if it is not a readable PNG.</summary>
    public static (int, int)? ReadPngSize(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            Span<byte> h = stackalloc byte[24];
            if (f.Read(h) < 24) return null;
            if (h[0] != 0x89 || h[1] != (byte)'P' || h[2] != (byte)'N' || h[3] != (byte)'G') return null;
            int w = (h[16] << 24) | (h[17] << 16) | (h[18] << 8) | h[19];
            int ht = (h[20] << 24) | (h[21] << 16) | (h[22] << 8) | h[23];
            return (w, ht);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
