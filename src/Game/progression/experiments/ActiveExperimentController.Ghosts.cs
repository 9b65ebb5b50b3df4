/*
 * Creates a ghost for each fillable slot of a placed zone and can turn the remaining ghosts into
 * real parts in one go. ShowAll makes and places the ghosts, strips them down and fills
 * awaitingParts and the mounting tables that HandleFastBuild and Finish work from. TryInstantBuild
 * checks the room and takes payment or shows an advert, and InstantBuild then places a real part
 * at each ghost's pose. Each of those goes through HandleFastBuild, as a tap does, so the last one
 * ends the run in the same way.
 */
using Engine;
using Dovrane.Master;
using Engine.Tweening;
using _Game.Scripts.Utility;
using Keldra.Core;
using Keldra.Currencies;

// The ghosts of a placed zone, and building them all at once.
public partial class ActiveExperimentController
{
    public void ShowAll()
    {
        awaitingParts.Clear();
        mountingPairs.Clear();
        slotIndexMap.Clear();
        mountPoses.Clear();
        var zone = currentZone;
        var menu = Menu;
        if (zone == null) return;
        var ghosts = new List<(ExperimentStep.SlotSettings slot, BuildingPart ghost)>();
        // Step 0 is the zone itself, which already stands, so the ghosts begin at step 1.
        for (int s = 1; s < zone.steps.Count; s++)
        {
            var step = zone.steps[s];
            for (int j = 0; j < step.slots.Count; j++)
            {
                var slot = step.slots[j];
                // The first part that passes the step's filters is used. A slot without such a
                // part is logged and gets no ghost, so it does not hold up the end of the run.
                var list = menu != null ? menu.GetListOfAvailableObjects(step.filters) : new List<BuildingPart>();
                if (list.Count == 0)
                {
                    EngineLog.LogError("No parts " + s + " " + j, this);
                    foreach (var filter in step.filters) EngineLog.LogError(filter, this);
                    continue;
                }
                var ghost = Instantiate(list[0].gameObject).GetComponent<BuildingPart>()!;
                ghost.m_GeneralSettings.template = list[0];
                // A template's own marker serves; only a part without one gets it.
                var fast = ghost.GetComponent<FastPart>() ?? ghost.gameObject.AddComponent<FastPart>();
                awaitingParts.Add(ghost);
                slot.experimentPart = ghost.gameObject.AddComponent<ExperimentPart>();
                slot.fastPart = fast;
                Position(zone, slot, ghost);
                currentHandler?.HandlePartPreview(ghost, slot.slot);
                ghosts.Add((slot, ghost));
            }
        }
        // Stripping waits until the ghosts are positioned, because Position reads Mountable, which
        // is not among the kept components.
        foreach (var (_, ghost) in ghosts)
            ghost.gameObject.RemoveUnnecessaryComponents(
                static c => c is Collider or BuildingPart or Rigidbody or FastPart or ExperimentPart, false);
        var material = previewMaterial ?? zone.previewMaterial;
        foreach (var (slot, ghost) in ghosts)
        {
            foreach (var collider in ghost.GetComponentsInChildren<Collider>(true))
            {
                // The former trigger flag is stored on the slot before it is overwritten, and
                // likewise the kinematic flag below. As triggers and kinematic bodies the ghosts
                // neither push things nor fall.
                slot.colliders[collider] = collider.isTrigger;
                collider.isTrigger = true;
            }
            foreach (var body in ghost.GetComponentsInChildren<Rigidbody>(true))
            {
                slot.rigidbodies[body] = body.isKinematic;
                body.isKinematic = true;
            }
            if (material != null)
                foreach (var renderer in ghost.GetComponentsInChildren<MeshRenderer>(true)) renderer.sharedMaterial = material;
        }
        // Replaces the count taken from the template with the ghosts really made. With five slots
        // and one left without a part this is 4, and the run can still reach its last step.
        lastStepInd = ghosts.Count;
    }

    /// <summary>
    /// Puts the ghost in its place. A slotID.x of 0 or less means a plain slot with its own
    /// transform; above 0 the place is a marker looked up in the zone. If neither is found the
    /// ghost stays where it was created.
    /// </summary>
    void Position(ExperimentZone zone, ExperimentStep.SlotSettings slot, BuildingPart ghost)
    {
        var t = ghost.transform;
        if (slot.slotID.x <= 0)
        {
            if (slot.slot != null) t.SetPositionAndRotation(slot.slot.transform.position, slot.slot.transform.rotation);
            return;
        }
        var marker = zone.FindSlot(slot.slotID);
        if (marker == null) return;
        var mountable = ghost.GetComponent<Mountable>();
        var socket = FindMountableSocket(marker.transform.parent != null ? marker.transform.parent.gameObject : null);
        if (mountable != null && socket != null)
        {
            // The slot's own transform comes first, then a snap by the socket's offset for this
            // part, then the bare pose of the socket.
            if (slot.slot != null) t.SetPositionAndRotation(slot.slot.transform.position, slot.slot.transform.rotation);
            else
            {
                var offset = socket.GetOffset(ghost);
                if (offset != null) socket.Snap(ghost, offset, System.Numerics.Vector3.Zero);
                else t.SetPositionAndRotation(socket.transform.position, socket.transform.rotation);
            }
            var carrier = marker.GetComponentInParent<BuildingPart>();
            if (carrier != null)
            {
                // Remembers what the ghost hangs on and by which slot index, so that Finish can
                // mount the real part there.
                mountingPairs[ghost] = carrier;
                slotIndexMap[ghost] = slot.slotID.z;
            }
        }
        else t.position = marker.transform.position;
    }

    /// <summary>
    /// Room is checked before payment, so nothing is spent on a build that cannot fit. These traces
    /// are logged at error level even on a normal tap.
    /// </summary>
    public void TryInstantBuild()
    {
        EngineLog.LogError("Try instant build", this);
        Analytics.SendEntry("fast_exp_building/player_tap_button");
        if (!CanInstantBuild())
        {
            EngineLog.LogError("Can not build", this);
            var capacity = _Game.Scripts.SceneWeight.SceneWeightManager.Instance;
            if (capacity != null && capacity.SceneWeightController.HasNextLevelUpgrade())
                UIManager.Instance?.Show<NotEnoughRoom>(false, NotEnoughRoom.ViewId);
            return;
        }
        EngineLog.LogError("Price type " + instantBuildType, this);
        if (instantBuildType != 0)
        {
            // The price is worked out at the tap, since it falls with each part already placed.
            int price = CalculateInstantBuildPrice();
            var wallet = Wallet.GetWallet(Wallet.CurrencyType.crystals, "Crystals");
            if (wallet.amount < price)
            {
                NotEnoughMoneyMenu.ShowFor(NotEnoughMoneyMenu.CrystalsViewId);
                return;
            }
            EngineLog.LogError("Spend " + price, this);
            wallet.Spend(price);
            InstantBuild();
        }
        else Ads.ShowRewarded(success => { if (success) InstantBuild(); }, InstantBuildPlacement);
    }

    public void InstantBuild()
    {
        var experiment = currentExperiment;
        var parts = BuildingManager.Instance;
        if (experiment == null || parts == null) return;
        // Set before the first part is placed. The last part makes Apply call OnExperimentDone at
        // once; the flag swallows that call, and the delayed one at the end of this method opens
        // the menu 2 seconds later.
        skipDoneMenu = true;
        // The zone is tested again on every pass, because placing the last part ends the run and
        // sets currentZone to null inside the loop.
        for (int s = 0; currentZone != null && s < currentZone.steps.Count; s++)
        {
            var step = currentZone.steps[s];
            if (step == null)
            {
                EngineLog.LogError("??? " + s, this);
                continue;
            }
            foreach (var slot in step.slots.ToArray())
            {
                if (currentZone == null) break;
                // A slot without fastPart has no ghost or is already built, so a half-finished run
                // is completed without doubling parts. The zone's own slot in step 0 is passed
                // over for the same reason.
                if (slot.fastPart == null || slot.experimentPart == null) continue;
                var ghost = slot.experimentPart.preview;
                if (ghost == null) continue;
                var template = parts.GetBuildingPartByIdentifier(ghost.m_GeneralSettings.m_Identifier);
                var t = ghost.transform;
                var placed = parts.PlaceBuildingPart(template, t.position, t.eulerAngles, t.localScale, true, ghost.raycastedCollider, false);
                // The ghost is destroyed after this call, which still needs it to find the slot
                // and the mounting entries.
                if (placed != null) HandleFastBuild(ghost, placed);
                Destroy(ghost.gameObject);
            }
        }
        Analytics.SendEntry("fast_exp_building/player_used_fast_building");
        // Uses the local copy, since currentExperiment is already null once the run has ended.
        Analytics.SendEntry("fast_exp_building/experiment/" + experiment.id);
        Tween.DelayedCall(2f, OnExperimentDone, ignoreTimeScale: true);
    }
}
