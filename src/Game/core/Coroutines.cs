using System.Collections;
using Engine;

namespace Keldra.Core;

/// <summary>Runs routines for code that owns no component; they survive scene loads.</summary>
public static class Coroutines
{
    /// <summary>The empty component the routines run on.</summary>
    public sealed class CoroutineHelper : Behaviour;

    static CoroutineHelper? s_Instance;

    static Coroutines() => Runtime.RegisterReset(static () => s_Instance = null);

    public static CoroutineHelper Instance
    {
        get
        {
            if (s_Instance == null)
            {
                var go = new GameObject("Coroutines") { hideFlags = HideFlags.HideAndDontSave };
                s_Instance = go.AddComponent<CoroutineHelper>();
                EngineObject.DontDestroyOnLoad(go);
            }
            return s_Instance!;
        }
    }

    public static Routine StartCoroutine(IEnumerator routine) => Instance.StartRoutine(routine);

    /// <summary>Stops the routine held in <paramref name="handle"/> and clears the variable; an empty variable is left alone.</summary>
    public static void StopCoroutine(ref Routine? handle)
    {
        if (handle is null) return;
        if (s_Instance != null) s_Instance.StopRoutine(handle);
        handle = null;
    }
}
