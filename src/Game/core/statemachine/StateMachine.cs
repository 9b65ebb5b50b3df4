using System.Collections;
using Engine;

namespace Keldra.Core;

/// <summary>
/// Runs one <see cref="IState"/> at a time on the shared routine runner; once the state's routine has
/// ended its links are asked every frame until one names the next state.
/// </summary>
public class StateMachine
{
    Routine? m_CurrentPlayCoroutine;
    bool m_PlayLock;
    Routine? m_LoopCoroutine;

    public IState? CurrentState { get; private set; }

    public bool IsRunning => m_LoopCoroutine is { IsDone: false };

    public virtual void SetCurrentState(IState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (m_CurrentPlayCoroutine is not null) Skip();
        CurrentState = state;
        Coroutines.StartCoroutine(Play(state));
    }

    internal void Skip()
    {
        if (CurrentState is null) throw new InvalidOperationException("CurrentState is null!");
        if (m_CurrentPlayCoroutine is null) return;
        Coroutines.StopCoroutine(ref m_CurrentPlayCoroutine);
        CurrentState.Exit();
        m_PlayLock = false;
    }

    public virtual void Run(IState state)
    {
        SetCurrentState(state);
        Run();
    }

    public virtual void Run()
    {
        if (IsRunning) return;
        m_LoopCoroutine = Coroutines.StartCoroutine(Loop());
    }

    public void Stop()
    {
        if (!IsRunning) return;
        if (m_CurrentPlayCoroutine is not null) Skip();
        else if (m_PlayLock && CurrentState is not null)
        {
            // A finished state that was never exited would keep the lock and block the next run.
            CurrentState.Exit();
            m_PlayLock = false;
        }
        Coroutines.StopCoroutine(ref m_LoopCoroutine);
        CurrentState = null;
    }

    IEnumerator Play(IState state)
    {
        if (m_PlayLock) yield break;
        m_PlayLock = true;
        state.Enter();
        var handle = Coroutines.StartCoroutine(state.Execute());
        if (handle.IsDone) yield break;
        m_CurrentPlayCoroutine = handle;
        // Forgotten the moment it ends, so the loop sees the end in the same frame. A skipped state's
        // handle must not clear the handle of the state that replaced it.
        handle.Completed += () =>
        {
            if (ReferenceEquals(m_CurrentPlayCoroutine, handle)) m_CurrentPlayCoroutine = null;
        };
    }

    protected virtual IEnumerator Loop()
    {
        while (true)
        {
            var current = CurrentState;
            if (current is not null && m_CurrentPlayCoroutine is null && current.ValidateLinks(out var next) && next is not null)
            {
                if (m_PlayLock)
                {
                    current.Exit();
                    m_PlayLock = false;
                }
                current.DisableLinks();
                SetCurrentState(next);
                next.EnableLinks();
            }
            yield return null;
        }
    }
}
