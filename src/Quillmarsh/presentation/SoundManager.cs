using Quillmarsh.Platform;

namespace Quillmarsh.Presentation;

public enum SFXType
{
    UI_OnButton = 0,
    UI_Purchase = 1,
    UI_Denied = 2,
    UI_GameStart = 3,
    UI_GameOver = 4,
    UI_ArcanaLvUp = 5,
    UI_ArcanaCard_Open = 6,
    UI_ArcanaCard_Pick = 7,
    Unit_Swordsman_BasicAttack = 8,
    Unit_Swordsman_Bash = 9,
    Unit_Magician_Fire = 10,
    Unit_Magician_Explosion = 11,
    Unit_CannonMan_Explosion = 12,
    Unit_MagicSwordMan_RingOfFire = 13,
    Unit_Berserker_BasicAttack = 14,
    Unit_Berserker_FullRageAttack = 15,
    Unit_Wizard_MeteorExplosion = 16,
    Enemy_Hit_Arrow = 17,
    Enemy_Hit_Spear = 18,
    Enemy_Hit_Axe = 19,
    Victory = 20,
    Unit_Promoted = 21,
    TileBuffOn = 22,
    Unlock = 23,
    OnGetRGradeUnitCard = 24,
    OnSalvage = 25,
    OnEnchant = 26,
    OnChestOpen = 27,
    OnItemShow = 28,
    OnIceBreaking = 29,
}

/// <summary>The music and the thirty cues, one preallocated source each so a cue never overlaps itself.</summary>
public sealed class SoundManager : Manager
{
    public const string MusicClip = "BGM_InGame";
    public const string BgmVolumeKey = "BGM_Volume";
    public const string SfxVolumeKey = "SFX_Volume";
    public const float DefaultBgmVolume = 1f;
    public const float DefaultSfxVolume = 0.7f;

    public IAudioSource BGM_InGame = null!;
    public IAudioSource[] SFX = null!;
    public bool IsStop;
    internal bool isBGMPlaying;

    /// <summary>Cues played, by type (every start that was not dropped), for the HUD flash and the tests.</summary>
    public readonly int[] PlayCounts = new int[CueCount];

    public const int CueCount = 30;

    // Pitch variety has its own generator so that sound settings never change how a battle rolls.
    private readonly Random cosmeticRandom;

    public SoundManager(Binder binder) : base(binder, "SoundManager")
    {
        cosmeticRandom = new Random(binder.World.Seed ^ 0x5eed);
    }

    public override void Awake()
    {
        var device = World.Audio;
        BGM_InGame = device.CreateSource(MusicClip);
        BGM_InGame.Loop = true;
        SFX = new IAudioSource[CueCount];
        for (int i = 0; i < CueCount; i++) SFX[i] = device.CreateSource(((SFXType)i).ToString());
        if (!device.IsAvailable) World.Log.Info("No audio device: the game runs silent.");
    }

    public bool IsBGMPlaying => isBGMPlaying;

    /// <summary>The cues to which the pitch and repeat rule applies (combat, victory, tile buff, enchant, ice).</summary>
    public static bool IsVaried(SFXType type) => type switch
    {
        >= SFXType.Unit_Swordsman_BasicAttack and <= SFXType.Victory => true,
        SFXType.TileBuffOn or SFXType.OnEnchant or SFXType.OnIceBreaking => true,
        _ => false,
    };

    public void PlaySFX(SFXType type)
    {
        if ((uint)type >= CueCount) throw new ArgumentOutOfRangeException(nameof(type), type, "not a sound cue");
        // a refusal is also seen, with the sound off as well
        if (type == SFXType.UI_Denied) Binder.UIManager.Refusals.OnDenied();
        if (IsStop) return;
        var source = SFX[(int)type];
        if (IsVaried(type))
        {
            // the same cue within 0.1 s of its start is dropped; otherwise a little pitch variety
            if (source.IsPlaying && source.Time < 0.1f) return;
            source.Pitch = 0.85f + cosmeticRandom.Next(0, 30001) / 100000f; // both ends included
        }
        source.Play();
        PlayCounts[(int)type]++;
    }

    public void StopSFX(SFXType type)
    {
        if ((uint)type >= CueCount) throw new ArgumentOutOfRangeException(nameof(type), type, "not a sound cue");
        var source = SFX[(int)type];
        if (source.IsPlaying) source.Stop();
    }

    public void PlayBGM(bool isOn)
    {
        isBGMPlaying = isOn;
        if (isOn) { if (!BGM_InGame.IsPlaying) BGM_InGame.Play(); }
        else BGM_InGame.Stop();
    }

    public void Set_BGM_Volume(float value)
    {
        value = Math.Clamp(float.IsNaN(value) ? DefaultBgmVolume : value, 0f, 1f);
        World.Preferences.SetFloat(BgmVolumeKey, value);
        BGM_InGame.Volume = value;
    }

    public void Set_SFX_Volume(float value)
    {
        value = Math.Clamp(float.IsNaN(value) ? DefaultSfxVolume : value, 0f, 1f);
        World.Preferences.SetFloat(SfxVolumeKey, value);
        foreach (var s in SFX) s.Volume = value;
        IsStop = value == 0f;
    }
}
