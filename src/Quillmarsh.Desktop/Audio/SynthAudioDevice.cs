using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;
using Quillmarsh.Platform;

namespace Quillmarsh.Desktop.Audio;

/// <summary>
/// The game's sounds through MonoGame's sound effects: every cue is synthesised when the device is made,
/// the music on a background thread (it is the long one) and handed over when ready. A source asked to
/// play before its clip exists starts as soon as the clip arrives.
/// </summary>
public sealed class SynthAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<string, SoundEffect> clips = new(StringComparer.Ordinal);
    private readonly List<Source> sources = new();
    private readonly Task<float[]> music;
    private readonly DevLog log;
    private bool musicAttached;

    private SynthAudioDevice(DevLog log)
    {
        this.log = log;
        var sw = Stopwatch.StartNew();
        foreach (var name in Synth.Cues.Keys)
        {
            var samples = Synth.Render(name);
            clips[name] = new SoundEffect(Synth.ToPcm16(samples), Synth.Rate, AudioChannels.Mono);
        }
        log.Info($"Sounds synthesised: {clips.Count} cues in {sw.ElapsedMilliseconds} ms");
        music = Task.Run(() => Synth.RenderMusic());
    }

    /// <summary>Opens the sound device, or returns null when the machine has none (the game then runs silent).</summary>
    public static SynthAudioDevice? TryCreate(DevLog log)
    {
        using var alsa = AlsaMessages.Silence();
        try
        {
            // touching the master volume starts the sound system; no device throws here
            SoundEffect.MasterVolume = 1f;
            using (var probe = new SoundEffect(new byte[64], Synth.Rate, AudioChannels.Mono)) { }
            return new SynthAudioDevice(log);
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException
                                      or InvalidOperationException or EntryPointNotFoundException or BadImageFormatException)
        {
            string alsaNote = alsa.Count > 0 ? $"; ALSA's {alsa.Count} messages about it were kept off the terminal" : "";
            log.Info($"Sound could not start ({e.GetType().Name}: {e.Message}{alsaNote})");
            return null;
        }
    }

    public bool IsAvailable => true;

    public IAudioSource CreateSource(string clipName)
    {
        clips.TryGetValue(clipName, out var clip);
        float length = clip != null ? (float)clip.Duration.TotalSeconds : clipName == Presentation.SoundManager.MusicClip ? Synth.MusicLength : 0f;
        var s = new Source(clipName, clip, length);
        sources.Add(s);
        return s;
    }

    /// <summary>Called once a frame: hands the music over when the background synthesis is done.</summary>
    public void Update()
    {
        if (musicAttached || !music.IsCompleted) return;
        musicAttached = true;
        if (music.IsFaulted)
        {
            log.Error($"The music could not be made: {music.Exception?.GetBaseException().Message}");
            return;
        }
        var clip = new SoundEffect(Synth.ToPcm16(music.Result), Synth.Rate, AudioChannels.Mono);
        clips[Presentation.SoundManager.MusicClip] = clip;
        foreach (var s in sources)
            if (s.ClipName == Presentation.SoundManager.MusicClip) s.Attach(clip);
    }

    public void Dispose()
    {
        foreach (var s in sources) s.Dispose();
        foreach (var c in clips.Values) c.Dispose();
    }

    public sealed class Source : IAudioSource, IDisposable
    {
        public readonly string ClipName;
        private SoundEffect? clip;
        private SoundEffectInstance? instance;
        private readonly float length;
        private readonly Stopwatch sincePlay = new();
        private bool waitingForClip;
        private float volume = 1f, pitch = 1f;
        private bool loop;
        private bool instanceLoops;

        public Source(string clipName, SoundEffect? clip, float length)
        {
            ClipName = clipName;
            this.clip = clip;
            this.length = length;
        }

        internal void Attach(SoundEffect c)
        {
            clip = c;
            if (waitingForClip)
            {
                waitingForClip = false;
                Play();
            }
        }

        public void Play()
        {
            if (clip == null)
            {
                waitingForClip = true;
                sincePlay.Restart();
                return;
            }
            // looping is fixed when an instance starts, so a change makes a new instance
            if (instance == null || instanceLoops != loop)
            {
                instance?.Dispose();
                instance = clip.CreateInstance();
                instance.IsLooped = loop;
                instanceLoops = loop;
            }
            instance.Stop();
            instance.Volume = volume;
            instance.Pitch = ToOctaves(pitch);
            instance.Play();
            sincePlay.Restart();
        }

        public void Stop()
        {
            waitingForClip = false;
            instance?.Stop();
            sincePlay.Reset();
        }

        public bool IsPlaying => waitingForClip || instance is { State: SoundState.Playing };

        public float Time
        {
            get
            {
                if (!IsPlaying || length <= 0) return 0f;
                float t = (float)sincePlay.Elapsed.TotalSeconds * pitch;
                return loop ? t % length : MathF.Min(t, length);
            }
        }

        public float Volume
        {
            get => volume;
            set
            {
                volume = Math.Clamp(float.IsNaN(value) ? 1f : value, 0f, 1f);
                if (instance != null) instance.Volume = volume; // at once, even mid-cue
            }
        }

        public float Pitch
        {
            get => pitch;
            set
            {
                pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.5f, 2f);
                if (instance != null) instance.Pitch = ToOctaves(pitch);
            }
        }

        public bool Loop
        {
            get => loop;
            set => loop = value;
        }

        /// <summary>A playback rate as MonoGame's pitch, which counts octaves.</summary>
        public static float ToOctaves(float ratio) => Math.Clamp(MathF.Log2(ratio), -1f, 1f);

        public void Dispose() => instance?.Dispose();
    }
}
