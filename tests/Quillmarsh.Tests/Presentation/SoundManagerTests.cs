/*
 * Checks the sound manager against a silent audio device, where a cue counts as played once its
 * source's PlayCount rises. Game builds a fresh game and returns it with its manager, and Source
 * reaches the counter behind one cue. Tests that depend on timing move the clock themselves with
 * Step, at a sixtieth of a second per frame.
 */
using Quillmarsh.Platform;
using Quillmarsh.Presentation;

namespace Quillmarsh.Tests.Presentation;

public class SoundManagerTests
{
    private static (TestGame g, SoundManager sm) Game()
    {
        var g = new TestGame();
        return (g, g.B.SoundManager);
    }

    /// <summary>
    /// Indexes the sources by the cue's numeric value; the cast exposes PlayCount and holds as long
    /// as the test game runs on the silent device.
    /// </summary>
    private static SilentAudioDevice.Source Source(SoundManager sm, SFXType t) => (SilentAudioDevice.Source)sm.SFX[(int)t];

    [Fact]
    public void There_is_one_source_per_cue()
    {
        var (_, sm) = Game();
        Assert.Equal(30, sm.SFX.Length);
        Assert.Equal(30, Enum.GetValues<SFXType>().Length);
        // Distinct guards against two cues sharing one source, which would mix up their play
        // counts and pitches.
        Assert.Equal(sm.SFX.Length, sm.SFX.Distinct().Count());
    }

    [Fact]
    public void A_varied_cue_requested_twice_within_a_tenth_of_a_second_plays_once()
    {
        var (g, sm) = Game();
        sm.PlaySFX(SFXType.Enemy_Hit_Arrow);
        g.Step(3); // 0.05 s
        sm.PlaySFX(SFXType.Enemy_Hit_Arrow);
        Assert.Equal(1, Source(sm, SFXType.Enemy_Hit_Arrow).PlayCount);
        // Seven frames in all since the first request, 7/60 = 0.117 s, so the cue may sound again.
        g.Step(4); // past 0.1 s of play
        sm.PlaySFX(SFXType.Enemy_Hit_Arrow);
        Assert.Equal(2, Source(sm, SFXType.Enemy_Hit_Arrow).PlayCount);
    }

    [Fact]
    public void A_ui_cue_requested_twice_restarts()
    {
        var (_, sm) = Game();
        sm.PlaySFX(SFXType.UI_OnButton);
        sm.PlaySFX(SFXType.UI_OnButton);
        Assert.Equal(2, Source(sm, SFXType.UI_OnButton).PlayCount);
        Assert.Equal(1f, sm.SFX[(int)SFXType.UI_OnButton].Pitch);
    }

    [Fact]
    public void Varied_cues_get_a_pitch_between_085_and_115()
    {
        var (g, sm) = Game();
        var seen = new HashSet<float>();
        for (int i = 0; i < 200; i++)
        {
            sm.PlaySFX(SFXType.TileBuffOn);
            float p = sm.SFX[(int)SFXType.TileBuffOn].Pitch;
            Assert.InRange(p, 0.85f, 1.15f);
            seen.Add(p);
            // Seven frames outlast the tenth of a second in which a repeat is dropped, so each
            // pass really plays the cue.
            g.Step(7);
        }
        Assert.True(seen.Count > 50);
    }

    [Fact]
    public void Effect_volume_zero_silences_every_cue_and_any_volume_above_brings_them_back()
    {
        var (g, sm) = Game();
        sm.Set_SFX_Volume(0f);
        Assert.True(sm.IsStop);
        foreach (var t in Enum.GetValues<SFXType>()) sm.PlaySFX(t);
        Assert.All(Enum.GetValues<SFXType>(), t => Assert.Equal(0, Source(sm, t).PlayCount));
        // A hundredth is enough to lift the stop; the value is also stored and reaches each source
        // unchanged.
        sm.Set_SFX_Volume(0.01f);
        sm.PlaySFX(SFXType.UI_Denied);
        Assert.Equal(1, Source(sm, SFXType.UI_Denied).PlayCount);
        Assert.Equal(0.01f, g.World.Preferences.GetFloat("SFX_Volume"));
        Assert.All(sm.SFX, s => Assert.Equal(0.01f, s.Volume));
    }

    [Fact]
    public void Volumes_default_at_first_start_and_are_stored_when_set()
    {
        var (g, sm) = Game();
        Assert.Equal(1f, g.World.Preferences.GetFloat("BGM_Volume"));
        Assert.Equal(0.7f, g.World.Preferences.GetFloat("SFX_Volume"));
        sm.Set_BGM_Volume(0.25f);
        Assert.Equal(0.25f, sm.BGM_InGame.Volume);
        Assert.Equal(0.25f, g.World.Preferences.GetFloat("BGM_Volume"));
    }

    [Fact]
    public void Music_plays_on_the_battle_screen_only()
    {
        var g = new TestGame();
        var sm = g.B.SoundManager;
        Assert.False(sm.IsBGMPlaying);
        g.StartNormal(MapDifficulty.Easy, 0);
        Assert.True(sm.IsBGMPlaying && sm.BGM_InGame.IsPlaying);
        g.B.UIManager.Set_Screen(ScreenType.Lobby);
        Assert.False(sm.IsBGMPlaying || sm.BGM_InGame.IsPlaying);
    }

    [Fact]
    public void Out_of_range_cues_are_argument_errors()
    {
        var (_, sm) = Game();
        // The cues number 30 and start at 0, so 30 is the first value past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => sm.PlaySFX((SFXType)30));
        Assert.Throws<ArgumentOutOfRangeException>(() => sm.StopSFX((SFXType)(-1)));
    }
}
