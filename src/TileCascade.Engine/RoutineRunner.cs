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
        (owner.Routines ??= []).Add(routine);
        Step(routine);
        return routine;
    }

    public void StopNamed(Component owner, string name)
    {
        if (owner.Routines == null)
            return;
        for (int i = owner.Routines.Count - 1; i >= 0; i--)
        {
            Routine r = owner.Routines[i];
            if (r.Name == name)
            {
                owner.Routines.RemoveAt(i);
                r.Stop();
            }
        }
    }

    public void StopAll(Component owner)
    {
        List<Routine>? list = owner.Routines;
        if (list == null || list.Count == 0)
            return;
        // A routine's finally block may start another routine on the same owner; walk a copy.
        Routine[] running = [.. list];
        list.Clear();
        foreach (Routine r in running)
            r.Stop();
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
                continue;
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
            if (r.IsRunning)
                Step(r);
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
            more = false;
            End(r);
            scene.ReportError(e, $"routine {r.Name ?? "(unnamed)"} of {r.Owner}");
            return;
        }
        if (!r.IsRunning)
            return; // stopped itself, or its owner was deactivated, while it ran
        if (!more)
        {
            End(r);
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

    static void End(Routine r)
    {
        r.Finish();
        r.Owner.Routines?.Remove(r);
    }
}
