using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

// Pause, focus and quit notifications.
public static partial class Runtime
{
    /// <summary>Tells every active behaviour that the application was paused or resumed.</summary>
    public static void NotifyPause(bool paused)
    {
        Application.isPaused = paused;
        Broadcast(HookMask.Pause, b => b.InvokePause(paused));
    }

    public static void NotifyFocus(bool focused)
    {
        Application.isFocused = focused;
        Broadcast(HookMask.Focus, b => b.InvokeFocus(focused));
    }

    static void Broadcast(HookMask mask, Action<Behaviour> call)
    {
        broadcastScratch.Clear();
        SceneManager.CollectBehaviours(broadcastScratch, mask);
        broadcastScratch.Sort((a, b) => a.executionOrder.CompareTo(b.executionOrder));
        foreach (var b in broadcastScratch.ToArray())
        {
            if (!b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { EngineLog.LogException(e, b); }
        }
        broadcastScratch.Clear();
    }

    /// <summary>Asks the loop to end after the current frame.</summary>
    public static void RequestQuit() => quitRequested = true;

    /// <summary>Ends the run: quit notifications, then every object is destroyed, systems shut down, preferences saved.</summary>
    public static void Shutdown(bool runQuitHooks = true)
    {
        if (!IsRunning) return;
        Application.isQuitting = true;
        if (runQuitHooks) Broadcast(HookMask.Quit, b => b.InvokeQuit());
        SceneManager.DestroyAll();
        foreach (var s in systems.ToArray()) Guard(s.Shutdown);
        systems.Clear();
        systemPass = Array.Empty<EngineSystem>();
        Prefs.Save();
        IsRunning = false;
        EngineLog.CloseFile();
    }

    internal static HookMask MaskOf(Behaviour b) => b.hooks;
}
