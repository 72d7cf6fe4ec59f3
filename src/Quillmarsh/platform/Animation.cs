namespace Quillmarsh.Platform;

/// <summary>A named clip: its length in seconds and the events it fires at chosen times.</summary>
public sealed class AnimClip
{
    public readonly string Name;
    public readonly float Length;
    public readonly bool Loop;
    public readonly (float Time, string Event)[] Events;
    /// <summary>The clip that follows when this one ends (null: stay on the last frame, or loop).</summary>
    public readonly string? Next;

    public AnimClip(string name, float length, bool loop = false, string? next = null, params (float Time, string Event)[] events)
    {
        if (length <= 0) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip needs a positive length");
        Name = name; Length = length; Loop = loop; Next = next;
        Events = events.OrderBy(e => e.Time).ToArray();
    }
}

/// <summary>
/// The stand-in for an animation controller: plays named clips at a speed on the game clock, fires their
/// events, raises "End" when a clip that does not loop finishes, and switches clips by named triggers.
/// The attack cycles rely on those events (hit frame, throw frame, end of clip).
/// </summary>
public sealed class Animator
{
    private readonly Dictionary<string, AnimClip> clips = new();
    private readonly Dictionary<string, string> triggers = new();
    public AnimClip? Current { get; private set; }
    public float ClipTime { get; private set; }
    public float Speed = 1f;
    public event Action<string>? EventFired;
    private int nextEvent;

    public const string EndEvent = "End";

    public Animator Add(AnimClip clip) { clips[clip.Name] = clip; return this; }

    /// <summary>Maps a trigger name to the clip it starts.</summary>
    public Animator AddTrigger(string trigger, string clip) { triggers[trigger] = clip; return this; }

    public bool HasClip(string name) => clips.ContainsKey(name);

    public void Play(string clip)
    {
        if (!clips.TryGetValue(clip, out var c)) throw new ArgumentException($"no clip named '{clip}'", nameof(clip));
        Current = c;
        ClipTime = 0f;
        nextEvent = 0;
    }

    public void SetTrigger(string trigger)
    {
        if (!triggers.TryGetValue(trigger, out var clip)) throw new ArgumentException($"no trigger named '{trigger}'", nameof(trigger));
        Play(clip);
    }

    /// <summary>Normalised time of the current clip, 0..1.</summary>
    public float Progress => Current == null ? 0f : Math.Clamp(ClipTime / Current.Length, 0f, 1f);

    public void Advance(float dt)
    {
        var c = Current;
        if (c == null || dt <= 0f || Speed <= 0f) return;
        ClipTime += dt * Speed;
        while (Current == c && nextEvent < c.Events.Length && c.Events[nextEvent].Time <= ClipTime)
            EventFired?.Invoke(c.Events[nextEvent++].Event);
        if (Current != c || ClipTime < c.Length) return;
        if (c.Loop)
        {
            ClipTime %= c.Length;
            nextEvent = 0;
            return;
        }
        ClipTime = c.Length;
        if (c.Next != null) Play(c.Next);
        else Current = null;
        EventFired?.Invoke(EndEvent);
    }
}
