namespace Quillmarsh.Platform;

/// <summary>One playing voice for one clip, like an engine audio source.</summary>
public interface IAudioSource
{
    void Play();
    void Stop();
    bool IsPlaying { get; }
    /// <summary>Seconds into the clip.</summary>
    float Time { get; }
    float Volume { get; set; }
    /// <summary>Playback rate: 1 is normal, 0.85..1.15 for varied cues.</summary>
    float Pitch { get; set; }
    bool Loop { get; set; }
}

/// <summary>Makes audio sources for named clips. The head synthesises the clips behind the names.</summary>
public interface IAudioDevice
{
    /// <summary>False when the machine has no audio output; sources then play silently.</summary>
    bool IsAvailable { get; }
    IAudioSource CreateSource(string clipName);
}

/// <summary>
/// A device without sound that still keeps time: a source "plays" for its clip's length divided by its
/// pitch, by the real clock it is given. Used without an audio device and in tests.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Func<double> now;
    private readonly Func<string, float> clipLength;

    public SilentAudioDevice(Func<double> realNow, Func<string, float>? clipLength = null)
    {
        now = realNow;
        this.clipLength = clipLength ?? (_ => 0.5f);
    }

    public bool IsAvailable => false;

    public IAudioSource CreateSource(string clipName) => new Source(now, clipLength(clipName));

    public sealed class Source : IAudioSource
    {
        private readonly Func<double> now;
        private readonly float length;
        private double startedAt = double.NaN;
        public int PlayCount { get; private set; }

        public Source(Func<double> now, float length) { this.now = now; this.length = length; }

        public void Play() { startedAt = now(); PlayCount++; }
        public void Stop() => startedAt = double.NaN;

        public bool IsPlaying => !double.IsNaN(startedAt) && (Loop || Time < length);

        public float Time
        {
            get
            {
                if (double.IsNaN(startedAt)) return 0f;
                float t = (float)((now() - startedAt) * Pitch);
                return Loop && length > 0 ? t % length : MathF.Min(t, length);
            }
        }

        public float Volume { get; set; } = 1f;
        public float Pitch { get; set; } = 1f;
        public bool Loop { get; set; }
    }
}
