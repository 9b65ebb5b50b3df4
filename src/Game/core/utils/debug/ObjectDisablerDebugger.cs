/*
 * Writes a log line from each of three engine callbacks, passing the object along with the text,
 * which helps to find out when something switches it off.
 */
using Engine;

namespace _Game.Scripts.Utility;

/// <summary>Logs when its object is enabled, disabled or destroyed.</summary>
public class ObjectDisablerDebugger : Behaviour
{
    protected override void OnEnable() => EngineLog.Log("Game Object by name " + gameObject.name + " is enabled", gameObject);

    protected override void OnDisable() => EngineLog.Log("Game Object by name " + gameObject.name + " is disabled", gameObject);

    protected override void OnDestroy() => EngineLog.Log("Game Object by name " + gameObject.name + " is destroyed", gameObject);
}
