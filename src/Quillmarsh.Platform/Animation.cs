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

    /// <param name="events">Events at times from 0 to the length; events at the same time fire in the order given.</param>
    public AnimClip(string name, float length, bool loop = false, string? next = null, params (float Time, string Event)[] events)
    {
        if (!(length > 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip needs a positive length");
        foreach (var e in events)
            if (!(e.Time >= 0f && e.Time <= length))
                throw new ArgumentOutOfRangeException(nameof(events), e.Time, $"event '{e.Event}' of clip '{name}' lies outside the clip");
        Name = name; Length = length; Loop = loop; Next = next;
        // a stable sort, so events that share a time keep the order they were written in
        Events = events.OrderBy(e => e.Time).ToArray();
    }
}

/// <summary>
/// The stand-in for an animation controller: plays named clips at a speed on the game clock (ticked by the
/// world while its owner is shown), fires their events in time order, raises <see cref="EndEvent"/> once
/// when a clip that does not loop finishes, and switches clips by named triggers. A finished clip without
/// a follow-up holds its last frame (<see cref="IsFinished"/>). A looping clip fires its events again on
/// every lap, also when one step covers the wrap. The attack cycles rely on these events (hit frame,
/// throw frame, end of clip).
/// </summary>
public sealed class Animator
{
    private readonly Dictionary<string, AnimClip> clips = new();
    private readonly Dictionary<string, string> triggers = new();
    public AnimClip? Current { get; private set; }
    public float ClipTime { get; private set; }
    /// <summary>Playback rate; 0 pauses.</summary>
    public float Speed = 1f;
    /// <summary>Raised with each event name, and with <see cref="EndEvent"/> at the end of a one-shot clip.</summary>
    public event Action<string>? EventFired;
    private int nextEvent;
    private int playCount;

    public const string EndEvent = "End";
    private const float Tolerance = 1e-5f;

    /// <summary>True once a one-shot clip without a follow-up has ended; it stays on its last frame.</summary>
    public bool IsFinished { get; private set; }

    public Animator Add(AnimClip clip) { clips[clip.Name] = clip; return this; }

    /// <summary>Maps a trigger name to the clip it starts.</summary>
    public Animator AddTrigger(string trigger, string clip) { triggers[trigger] = clip; return this; }

    public bool HasClip(string name) => clips.ContainsKey(name);

    /// <summary>Starts a clip from its beginning (again, if it is the current one).</summary>
    public void Play(string clip)
    {
        if (!clips.TryGetValue(clip, out var c)) throw new ArgumentException($"no clip named '{clip}'", nameof(clip));
        Current = c;
        ClipTime = 0f;
        nextEvent = 0;
        IsFinished = false;
        playCount++;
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
        if (c == null || IsFinished || !(dt > 0f) || !(Speed > 0f)) return;
        int play = playCount;
        ClipTime += dt * Speed;
        while (true)
        {
            // the tolerance absorbs the rounding of summed float steps, so an event at 0.25 s fires on step 15
            while (nextEvent < c.Events.Length && c.Events[nextEvent].Time <= ClipTime + Tolerance)
            {
                EventFired?.Invoke(c.Events[nextEvent++].Event);
                if (play != playCount) return; // a handler started another clip; this one is over
            }
            if (ClipTime + Tolerance < c.Length) return;
            if (!c.Loop) break;
            ClipTime = MathF.Max(0f, ClipTime - c.Length);
            nextEvent = 0;
        }
        ClipTime = c.Length;
        if (c.Next != null) Play(c.Next);
        else IsFinished = true;
        EventFired?.Invoke(EndEvent);
    }
}
