/*
 * Checks how Resources finds things by path, both in files under a root directory and among
 * sprites and templates registered from code. The constructor points the static root at a
 * temporary directory, the tests put files there, and Cleanup restores the earlier root. Failures
 * are expected to come back as null with a logged error, so the tests count the errors as well as
 * looking at the results.
 */
using CardTable.Platform;

namespace CardTable.Platform.Tests;

[Collection("Engine")]
public sealed class ResourcesTests : EngineTestBase
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "res-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the root as it was before
    /// the constructor changes it.
    /// </summary>
    private readonly string savedRoot = Resources.rootDirectory;

    public ResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "Cards"));
        Resources.rootDirectory = dir;
    }

    /// <summary>
    /// Five failed requests log one error each. TryLoad also returns null but logs nothing, so the
    /// count stays at 5.
    /// </summary>
    [Fact]
    public void AMissingResourceIsNullAndLoggedNeverThrown()
    {
        Assert.Null(Resources.Load<Sprite>("Cards/nothing"));
        Assert.Null(Resources.Load<FontAsset>("Fonts/nothing"));
        Assert.Null(Resources.Load<AudioClip>("Sounds/nothing"));
        Assert.Null(Resources.Load<TextAsset>("Data/nothing"));
        Assert.Null(Resources.Instantiate("TQGAlerts/AlertToast/AlertToastPrefab"));
        Assert.Equal(5, errors.Count);
        Assert.Contains(errors, e => e.Contains("Cards/nothing"));
        Assert.Null(Resources.TryLoad<Sprite>("Cards/nothing2"));
        Assert.Equal(5, errors.Count);
    }

    [Fact]
    public void ABrokenFileLoadsAsNull()
    {
        File.WriteAllText(Path.Combine(dir, "Cards", "broken.png"), "not a png");
        Assert.Null(Resources.Load<Sprite>("Cards/broken"));
        Assert.Single(errors);
    }

    [Fact]
    public void FilesLoadByPathAndFoldersListTheirSpritesByName()
    {
        // Written out of order, so the sorted result cannot come from the order of creation.
        foreach (var n in new[] { "c_2", "a_1", "b_3" }) WritePng(Path.Combine(dir, "Cards", n + ".png"), 8, 12);
        File.WriteAllText(Path.Combine(dir, "Cards", "rules.json"), "{\"a\":1}");
        Resources.Register("Cards/z_code", Sprite.Solid("z_code"));

        var s = Resources.Load<Sprite>("Cards/b_3")!;
        Assert.Equal((8f, 12f), (s.size.X, s.size.Y));
        Assert.Same(s, Resources.Load<Sprite>("Cards/b_3"));
        Assert.Equal("{\"a\":1}", Resources.Load<TextAsset>("Cards/rules")!.text);
        // The list merges files with the sprite registered from code and leaves out rules.json. A
        // second call returns the same list object.
        var all = Resources.LoadAllSprites("Cards");
        Assert.Equal(new[] { "a_1", "b_3", "c_2", "z_code" }, all.Select(x => x.name));
        Assert.Same(all, Resources.LoadAllSprites("Cards"));
    }

    /// <summary>
    /// The template receives the parent given to Instantiate. An exception inside a template is
    /// caught and logged, and the caller gets null.
    /// </summary>
    [Fact]
    public void TemplatesBuildTreesUnderTheGivenParentAndAFailingOneIsNull()
    {
        Resources.RegisterTemplate("TQGAlerts/AlertToast/AlertToastPrefab", parent =>
        {
            var root = new GameObject("AlertToast", parent);
            new GameObject("Text", root.transform);
            return root;
        });
        Resources.RegisterTemplate("Broken", _ => throw new InvalidOperationException("template failed"));
        var canvas = new GameObject("Canvas");
        var toast = Resources.Instantiate("TQGAlerts/AlertToast/AlertToastPrefab", canvas.transform)!;
        Assert.Same(canvas.transform, toast.transform.parent);
        Assert.NotNull(GameObject.Find("Canvas/AlertToast/Text"));
        Assert.Null(Resources.Instantiate("Broken"));
        Assert.Contains(errors, e => e.Contains("template failed"));
    }

    [Fact]
    public void AudioFromCodeKnowsItsLength()
    {
        // 22050 samples at 44100 per second last 0.5 s. After 20 frames of 0.02 s, 0.4 s have
        // passed and the voice still plays; after 11 more, 0.62 s have passed and it has ended.
        var wav = Wav.FromSamples(new float[22050], 44100);
        File.WriteAllBytes(Path.Combine(dir, "click.wav"), wav);
        var clip = Resources.Load<AudioClip>("click")!;
        Assert.Equal(0.5f, clip.length, 3);
        var voice = backend.audio.Play(clip, 1, false);
        Engine.Step(20, 0.02f);
        Assert.True(backend.audio.IsPlaying(voice));
        Engine.Step(11, 0.02f);
        Assert.False(backend.audio.IsPlaying(voice));
        Assert.Equal(new[] { "click" }, backend.audio.played);
    }

    /// <summary>
    /// Writes just the start of a PNG, up to the width and height, with no pixel data. Both sizes
    /// are four-byte big-endian numbers and only their lowest byte is set, so w and h must stay
    /// below 256.
    /// </summary>
    private static void WritePng(string path, int w, int h)
    {
        var bytes = new byte[24];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        bytes[19] = (byte)w;
        bytes[23] = (byte)h;
        File.WriteAllBytes(path, bytes);
    }

    protected override void Cleanup()
    {
        Resources.rootDirectory = savedRoot;
        // Resources is static, so what a test loaded or registered is cleared before the next one.
        Resources.Clear();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
