namespace TileCascade.Engine;

/// <summary>
/// Runs the scene's routines. Waiting routines resume in two places of the frame: after the per-frame
/// updates (a frame, game or real seconds, a condition, another routine) and at the end of the frame
/// (<see cref="Wait.EndOfFrame"/>). A routine never resumes twice in one phase; one started or
/// yielding during a phase joins the next pass, keeping the order in which routines were started.
/// </summary>
internal sealed class RoutineRunner(Scene scene)
{
    List<Routine> frameList = [];
    List<Routine> frameProcessing = [];
    List<Routine> endList = [];
    List<Routine> endProcessing = [];
    readonly Stack<Routine> spare = [];

    public int RunningCount
    {
        get
        {
            int n = 0;
            foreach (Routine r in frameList)
                if (r.IsRunning)
                    n++;
            foreach (Routine r in endList)
                if (r.IsRunning)
                    n++;
            return n;
        }
    }

    /// <summary>Starts a routine no caller holds: its object is reused for later ones, so running it allocates nothing.</summary>
    public void Run(Component owner, IEnumerator<Wait> body)
    {
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"A routine of {owner} was not started: its object is inactive.");
            body.Dispose();
            return;
        }
        Routine routine;
        if (spare.Count > 0)
        {
            routine = spare.Pop();
            routine.Reuse(owner, body);
        }
        else
        {
            routine = new Routine(owner, body, null) { Reusable = true };
        }
        routine.LinkToOwner();
        Step(routine);
    }

    public Routine Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        var routine = new Routine(owner, body, name);
        if (!owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Warning($"Routine {name ?? "(unnamed)"} of {owner} was not started: its object is inactive.");
            routine.Finish();
            body.Dispose();
            return routine;
        }
        routine.LinkToOwner();
        Step(routine);
        return routine;
    }

    public void StopNamed(Component owner, string name)
    {
        for (Routine? r = owner.FirstRoutine; r != null;)
        {
            Routine? next = r.NextOfOwner;
            if (r.Name == name)
                r.Stop();
            r = next;
        }
    }

    public void StopAll(Component owner)
    {
        // Stopping unlinks; a routine a finally block starts meanwhile goes to the list's head and keeps running.
        Routine? r = owner.FirstRoutine;
        while (r != null)
        {
            Routine? next = r.NextOfOwner;
            r.Stop();
            r = next;
        }
    }

    /// <summary>Resumes the routines whose wait is over, after the per-frame updates.</summary>
    public void ResumeFrameRoutines()
    {
        (frameProcessing, frameList) = (frameList, frameProcessing);
        frameList.Clear();
        Time time = scene.Time;
        foreach (Routine r in frameProcessing)
        {
            if (!r.IsRunning)
            {
                Recycle(r);
                continue;
            }
            if (IsReady(r, time))
                Step(r);
            else
                frameList.Add(r);
        }
        frameProcessing.Clear();
    }

    /// <summary>Resumes the routines that waited for the end of the frame.</summary>
    public void ResumeEndOfFrameRoutines()
    {
        (endProcessing, endList) = (endList, endProcessing);
        endList.Clear();
        foreach (Routine r in endProcessing)
        {
            if (r.IsRunning)
                Step(r);
            else
                Recycle(r);
        }
        endProcessing.Clear();
    }

    public void Clear()
    {
        foreach (Routine r in frameList)
            r.Stop();
        foreach (Routine r in endList)
            r.Stop();
        frameList.Clear();
        endList.Clear();
    }

    static bool IsReady(Routine r, Time time)
    {
        if (time.FrameCount <= r.YieldFrame)
            return false;
        Wait w = r.Current;
        return w.Kind switch
        {
            WaitKind.ScaledSeconds => time.GameTimeAsDouble >= r.ResumeAt,
            WaitKind.RealSeconds => time.RealTimeAsDouble >= r.ResumeAt,
            WaitKind.Until => w.Condition!(),
            WaitKind.Routine => w.Other == null || !w.Other.IsRunning,
            _ => true,
        };
    }

    void Step(Routine r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            End(r);
            Recycle(r);
            scene.ReportError(e, $"routine {r.Name ?? "(unnamed)"} of {r.Owner}");
            return;
        }
        if (!r.IsRunning)
        {
            // Stopped itself, or its owner was deactivated, while it ran: it is in no list now.
            Recycle(r);
            return;
        }
        if (!more)
        {
            End(r);
            Recycle(r);
            return;
        }

        Wait w = r.Body.Current;
        r.Current = w;
        r.YieldFrame = scene.Time.FrameCount;
        switch (w.Kind)
        {
            case WaitKind.EndOfFrame:
                endList.Add(r);
                break;
            case WaitKind.ScaledSeconds:
                r.ResumeAt = scene.Time.GameTimeAsDouble + w.Seconds;
                frameList.Add(r);
                break;
            case WaitKind.RealSeconds:
                r.ResumeAt = scene.Time.RealTimeAsDouble + w.Seconds;
                frameList.Add(r);
                break;
            default:
                frameList.Add(r);
                break;
        }
    }

    /// <summary>Keeps a finished routine that nobody holds, once it has left every list, for the next <see cref="Run"/>.</summary>
    void Recycle(Routine r)
    {
        if (r.Reusable && !r.IsRunning)
            spare.Push(r);
    }

    static void End(Routine r)
    {
        r.Finish();
        r.UnlinkFromOwner();
    }
}
