using System.Numerics;
using Engine;
using Keldra.Core;

/// <summary>
/// Pairs restored slots with their restored items by unique id after a load, whichever of the two starts first.
/// </summary>
public sealed class MountablesMatcher : AbstractSingleton<MountablesMatcher>
{
    public Dictionary<int, Mountable> mountables = new();
    public Dictionary<int, RequestData> mountRequests = new();

    public class RequestData
    {
        public MountSlot? slot;
        public bool usePosAndRot;
        public Vector3 pos;
        public Vector3 rot;
    }

    /// <summary>Called once by the scene start-up, before the save controller's first load.</summary>
    public void Init()
    {
        var saves = SaveController.Instance;
        if (saves != null)
        {
            saves.OnStartLoadingEvent.AddListener(OnLoad);
            // Cleared parts are destroyed only at the end of the frame: until then their items would still answer
            // for the ids the next scene's slots ask for.
            saves.OnSceneCleared.AddListener(OnLoad);
        }
        EngineLog.Log("MountablesMatcher initialised", this);
    }

    public void OnLoad()
    {
        mountables.Clear();
        mountRequests.Clear();
    }

    public void Register(Mountable item)
    {
        if (item == null) return;
        int id = item.uniqID;
        // A destroyed item no longer holds its id: a later item of that id may take it.
        if (mountables.TryGetValue(id, out var known) && known) return;
        mountables[id] = item;
        if (!mountRequests.TryGetValue(id, out var request)) return;
        mountRequests.Remove(id);
        Apply(item, request);
    }

    public void Mount(MountSlot slot, int uniqID, bool usePosAndRot, Vector3 pos, Vector3 rot)
    {
        var request = new RequestData { slot = slot, usePosAndRot = usePosAndRot, pos = pos, rot = rot };
        if (mountables.TryGetValue(uniqID, out var item) && item)
        {
            Apply(item, request);
            return;
        }
        mountRequests.TryAdd(uniqID, request);
    }

    static void Apply(Mountable item, RequestData request)
    {
        var slot = request.slot;
        if (slot == null) return;
        if (request.usePosAndRot)
        {
            var t = item.transform;
            t.SetParent(slot.Target, true);
            t.localPosition = request.pos;
            t.localRotation = QuaternionUtil.Euler(request.rot);
        }
        slot.MountFromEditMode(item);
    }
}
