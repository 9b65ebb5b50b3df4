/*
 * Runs an iterator body as a stack of enumerators: yielding another IEnumerator descends into it,
 * and other values become the wait. Step advances until a wait is stored or the stack is empty;
 * RoutineScheduler then asks Ready in each phase, clears waitingOn and calls Step again. Stop, an
 * exception and the end of the outermost enumerator all lead to Finish, which detaches the routine
 * from its owner and the scheduler.
 */
using System.Collections;

namespace Engine;

/// <summary>Handle of a running routine. A routine is resumed once per frame after the frame updates.</summary>
public sealed class Routine
{
    internal static readonly Routine Finished = new();

    readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    /// <summary>
    /// Deadline on the clock that the type in waitingOn selects, Time.time or
    /// Time.realtimeSinceStartup.
    /// </summary>
    internal float waitUntilTime;
    internal bool waitRealtime;

    public Behaviour? Owner { get; }
    public bool IsDone { get; private set; }

    /// <summary>Raised once when the routine ends, stopped or not.</summary>
    public event Action? Completed;

    Routine() { IsDone = true; }

    internal Routine(IEnumerator body, Behaviour? owner)
    {
        stack.Push(body);
        Owner = owner;
    }

    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    void Finish()
    {
        // Set before any outside code is called, so a Stop from a Completed handler returns at
        // once.
        IsDone = true;
        stack.Clear();
        waitingOn = null;
        Owner?.ForgetRoutine(this);
        RoutineScheduler.Remove(this);
        var c = Completed;
        Completed = null;
        c?.Invoke();
    }

    internal enum Phase { Update, FixedStep, EndOfFrame }

    /// <summary>True when the routine's current wait has ended for this phase.</summary>
    internal bool Ready(Phase phase)
    {
        switch (waitingOn)
        {
            case null: return phase == Phase.Update;
            case WaitForFixedUpdate: return phase == Phase.FixedStep;
            case WaitForEndOfFrame: return phase == Phase.EndOfFrame;
            case WaitForSeconds: return phase == Phase.Update && Time.time >= waitUntilTime;
            case WaitForSecondsRealtime: return phase == Phase.Update && Time.realtimeSinceStartup >= waitUntilTime;
            case ICustomWait cw: return phase == Phase.Update && !cw.KeepWaiting;
            case Routine r: return phase == Phase.Update && r.IsDone;
            case Task t: return phase == Phase.Update && t.IsCompleted;
            // Other yielded objects, such as a number, wait for the next Update phase just as null
            // does.
            default: return phase == Phase.Update;
        }
    }

    /// <summary>Advances until the next wait. Answers false when the routine has ended.</summary>
    internal void Step()
    {
        while (!IsDone)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception in a nested enumerator ends the whole routine; the enumerators
                // below it aren't resumed.
                var owner = Owner;
                EngineLog.LogException(e, owner);
                Finish();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return; }
                // The enclosing enumerator goes on in the same call, so a nested one that ends
                // costs no extra frame.
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    waitingOn = ws;
                    // Yielded at Time.time 10 with Seconds 2, the routine resumes in the first
                    // Update phase at 12 or later.
                    waitUntilTime = Time.time + ws.Seconds;
                    return;
                case WaitForSecondsRealtime wr:
                    waitingOn = wr;
                    waitUntilTime = Time.realtimeSinceStartup + wr.Seconds;
                    return;
                case ICustomWait cw:
                    waitingOn = cw;
                    // A wait that is already over is skipped without losing a frame.
                    if (!cw.KeepWaiting) { waitingOn = null; continue; }
                    return;
                default:
                    waitingOn = y;
                    return;
            }
        }
    }
}
