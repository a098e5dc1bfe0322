namespace TileCascade.Engine;

/// <summary>What a routine yields to say when it resumes.</summary>
public readonly struct Wait
{
    internal readonly WaitKind Kind;
    internal readonly double Seconds;
    internal readonly Func<bool>? Condition;
    internal readonly Routine? Other;

    Wait(WaitKind kind, double seconds = 0, Func<bool>? condition = null, Routine? other = null)
    {
        Kind = kind;
        Seconds = seconds;
        Condition = condition;
        Other = other;
    }

    /// <summary>Resume on the next frame, after the per-frame updates.</summary>
    public static Wait Frame => default;

    /// <summary>Resume at the end of this frame, after drawing (the next frame's end if already there).</summary>
    public static Wait EndOfFrame => new(WaitKind.EndOfFrame);

    /// <summary>Resume once <paramref name="seconds"/> of game time have passed (never in the same frame).</summary>
    public static Wait ForSeconds(float seconds) => new(WaitKind.ScaledSeconds, seconds);

    /// <summary>Resume once <paramref name="seconds"/> of real time have passed, whatever the time scale.</summary>
    public static Wait ForRealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds);

    /// <summary>Resume on the first frame on which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new(WaitKind.Until, condition: condition);

    /// <summary>Resume once <paramref name="routine"/> has ended.</summary>
    public static Wait For(Routine routine) => new(WaitKind.Routine, other: routine);
}

internal enum WaitKind
{
    Frame,
    EndOfFrame,
    ScaledSeconds,
    RealSeconds,
    Until,
    Routine,
}

/// <summary>A running routine; stop it through its owner or with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<Wait> body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Component Owner { get; private set; }

    public string? Name { get; }

    public bool IsRunning { get; private set; } = true;

    internal IEnumerator<Wait> Body { get; private set; }

    /// <summary>Started without a handle for the caller, so the runner may reuse this object once the routine is over.</summary>
    internal bool Reusable { get; set; }

    internal void Reuse(Component owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        Body = body;
        IsRunning = true;
        Current = default;
        ResumeAt = 0;
        YieldFrame = 0;
    }
    internal Wait Current;
    internal double ResumeAt;
    internal int YieldFrame;
    internal bool InFrameList;
    internal Routine? NextOfOwner;
    internal Routine? PreviousOfOwner;
    internal bool Linked;

    /// <summary>Ends the routine; it will not resume again. Its finally blocks run now.</summary>
    public void Stop()
    {
        if (!IsRunning)
            return;
        IsRunning = false;
        UnlinkFromOwner();
        Body.Dispose();
    }

    internal void LinkToOwner()
    {
        PreviousOfOwner = null;
        NextOfOwner = Owner.FirstRoutine;
        if (Owner.FirstRoutine != null)
            Owner.FirstRoutine.PreviousOfOwner = this;
        Owner.FirstRoutine = this;
        Linked = true;
    }

    internal void UnlinkFromOwner()
    {
        if (!Linked)
            return;
        if (PreviousOfOwner != null)
            PreviousOfOwner.NextOfOwner = NextOfOwner;
        else
            Owner.FirstRoutine = NextOfOwner;
        if (NextOfOwner != null)
            NextOfOwner.PreviousOfOwner = PreviousOfOwner;
        NextOfOwner = PreviousOfOwner = null;
        Linked = false;
    }

    internal void Finish() => IsRunning = false;
}
