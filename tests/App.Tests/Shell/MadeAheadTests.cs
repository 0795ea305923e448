using System.Security.Cryptography;

namespace CardTable.App.Tests.Shell;

/// <summary>What start-up makes on workers while the window opens comes out as the main thread makes it.</summary>
[Collection("Engine")]
public sealed class MadeAheadTests : AppTestBase
{
    private static Dictionary<string, string> Pictures(string folder) =>
        Resources.LoadAllSprites(folder).ToDictionary(s => s.name, s => Convert.ToHexString(SHA256.HashData(s.texture.rgba!)));

    private static Dictionary<string, string> Clips() =>
        new[] { "btn_click_1", "card_move_1", "card_move_2", "game_won", "game_lost", "page_change", "play_card_1", "glass_broken", "plr_joined", "plr_left" }
            .ToDictionary(n => n, n => Convert.ToHexString(SHA256.HashData(Resources.TryLoad<AudioClip>(TQAudioEffects.AudioFile(n))!.wavBytes)));

    private void Forget()
    {
        Resources.Clear();
        CardsCreator.Reset();
        TQAudioEffects.ResetCache();
        SoundSynth.ResetNoise();
    }

    [Theory]
    [InlineData("Theme0")]
    [InlineData("Suits/medium")]
    [InlineData("0_game_screen")]
    [InlineData("CardsBack")]
    public void A_folder_drawn_on_a_worker_registers_the_pictures_the_main_thread_draws(string folder)
    {
        CardsCreator.EnsureFolder(folder);
        var drawnHere = Pictures(folder);
        Forget();

        CardsCreator.Prewarm(folder);
        CardsCreator.EnsureFolder(folder);
        Assert.NotEmpty(drawnHere);
        Assert.Equal(drawnHere, Pictures(folder));
    }

    [Fact]
    public void Sounds_synthesised_on_a_worker_are_the_sounds_made_at_registration()
    {
        TQAudioEffects.RegisterResources();
        var madeHere = Clips();
        Forget();

        // the noise the clips draw on runs in one order, so each clip comes out the same wherever it is made
        TQAudioEffects.PrewarmClips();
        TQAudioEffects.RegisterResources();
        Assert.Equal(madeHere, Clips());
    }
}
