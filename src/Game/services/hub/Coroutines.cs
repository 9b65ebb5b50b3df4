/*
 * Starts routines on one shared behaviour, so static code and plain classes with no object of
 * their own can run them.
 */
using System.Collections;
using Engine;

namespace Dovrane.Master;

/// <summary>The hub's own runner of routines, on a hidden object kept across scene loads.</summary>
public class Coroutines : Behaviour
{
    public const string ObjectName = "DovraneMasterCoroutines";

    public static Coroutines? runner;

    static Coroutines() => Runtime.RegisterReset(static () => runner = null);

    public static Routine Run(IEnumerator routine)
    {
        CheckInstance();
        return runner!.StartRoutine(routine);
    }

    public static void Stop(Routine handle)
    {
        CheckInstance();
        runner!.StopRoutine(handle);
    }

    static void CheckInstance()
    {
        // The object is built only when there is no live runner, so Run and Stop can be called at
        // any time without setup.
        if (runner) return;
        var go = new GameObject(ObjectName) { hideFlags = HideFlags.HideAndDontSave };
        runner = go.AddComponent<Coroutines>();
        DontDestroyOnLoad(go);
    }
}
