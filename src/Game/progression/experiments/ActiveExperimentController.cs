/*
 * Drives a run through the events of the placer, the building manager and the menu.
 * StartExperiment clears the old run and offers the zone, OnZonePlaced sets up the ghosts, and
 * HandleFastBuild swaps one ghost for its real part until awaitingParts is empty. PreparationsDone
 * is the common clean-up for finished, stopped and replaced runs, and Finishing mounts and saves
 * one frame after a finished one. Apply must follow each change of currStep, as it redraws the
 * texts, slider and price and also announces progress. A slot with a fastPart still holds a ghost;
 * once built it has an experimentPart without one.
 */
using System.Collections;
using System.Numerics;
using _Game.Scripts.SceneWeight;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Keldra.Core;
using Keldra.Currencies;

/// <summary>
/// The one experiment under way: the player places its zone, every slot of the later steps gets a see-through
/// ghost of a fitting part, the menu goes to fast build, and each tap on a ghost puts the real part there. The last
/// one finishes the run: the parts become ordinary, mounted ones are mounted again and the scene is autosaved. A run
/// is never saved; a scene load stops it with clear.
/// </summary>
public partial class ActiveExperimentController : AbstractSingleton<ActiveExperimentController>
{
    public const string InstantBuildPlacement = "rew_fast_building_exp";

    public ActiveExperimentBuildingPanel? buildingPanel;
    public FastAccessPanel? fastAccessPanel;
    public BuildingMenu? buildingMenu;
    public ExperimentStepDonePanel? stepDonePanel;
    public Text? currentExperimentText;
    public Text? currentStepDescr;
    public GameObject? interruptButton;
    public GameObject? experimentSliderParent;
    public Image? experimentSlider;
    public Material? previewMaterial;
    public GameObject? instantBuildVFX;

    // Settable: tests and the jump ability's callers set it without a run.
    public Experiment? currentExperiment { get; set; }
    public Experiment? doneExperiment { get; private set; }
    public ExperimentZone? currentZone;
    public ExperimentCustomHandler? currentHandler;
    /// <summary>
    /// The ghosts still to be replaced. The run is finished when HandleFastBuild empties this list.
    /// </summary>
    public List<BuildingPart> awaitingParts = new();
    /// <summary>
    /// Mounted part to the part that carries it. Both sides begin as ghosts and are swapped for the
    /// real parts one by one, in whichever order they are built.
    /// </summary>
    public Dictionary<BuildingPart, BuildingPart> mountingPairs = new();
    /// <summary>
    /// Mounted part to the index of its slot on the carrier, compared with the mount slot's uniqID
    /// in Finish.
    /// </summary>
    public Dictionary<BuildingPart, int> slotIndexMap = new();
    public Dictionary<BuildingPart, (Vector3 position, Quaternion rotation)> mountPoses = new();
    /// <summary>
    /// 0 before the zone stands, 1 once it does, then one more for each placed part.
    /// </summary>
    public int currStep;
    public int currStepInd;
    /// <summary>
    /// The number of ghosts once ShowAll has run. The zone counts as a stage too, so a run has
    /// lastStepInd + 1 stages.
    /// </summary>
    public int lastStepInd;
    /// <summary>
    /// The highest step already announced; Apply announces only what lies above it.
    /// </summary>
    public int prevStepInd;
    public string stepLoc = "experiments/stage_experiment_number";
    public string preparationsDoneLoc = "experiments/exp_prepare_ready";
    public string noExperimentLoc = "ui/no_active_experiments_header";
    /// <summary>
    /// 0 means the advert; other values mean payment in crystals.
    /// </summary>
    public int instantBuildType;
    public bool skipDoneMenu;
    /// <summary>
    /// True while OnModeChanged switches the menu itself, so that its own mode changes are not
    /// taken for the player's.
    /// </summary>
    public bool skip;

    /// <summary>
    /// Tells whether OnModeChanged is attached to the menu, so that it is neither added twice nor
    /// left on after the run.
    /// </summary>
    bool listeningModes;
    bool started;
    SaveController? saves;
    BuildingPlacer? placer;
    BuildingManager? manager;

    public bool haveExperiment => currentExperiment != null;

    BuildingMenu? Menu => buildingMenu != null ? buildingMenu : BuildingMenu.Instance;

    protected override void Start()
    {
        // Guards against a second call, which would attach every listener again and handle one
        // placed part twice.
        if (started) return;
        started = true;
        // These objects are kept in fields so that OnDestroy takes the listeners off the same
        // ones.
        saves = FindFirstObjectByType<SaveController>();
        saves?.OnStartLoadingEvent.AddListener(ForceInterrupt);
        placer = BuildingPlacer.Instance;
        placer?.OnBuildingPartPlacedEvent.AddListener(OnZonePlaced);
        manager = BuildingManager.Instance;
        manager?.OnDestroyingBuildingPartEvent.AddListener(OnZoneDestroyed);
        var menu = Menu;
        if (menu != null) menu.OnFastBuild += HandleFastBuild;
        Apply();
        if (buildingPanel != null)
        {
            // Both buttons lead to one method; instantBuildType decides there how the build is
            // paid for.
            buildingPanel.instantBuildHard?.onClick.AddListener(TryInstantBuild);
            buildingPanel.instantBuildReward?.onClick.AddListener(TryInstantBuild);
        }
    }

    protected override void OnDestroy()
    {
        saves?.OnStartLoadingEvent.RemoveListener(ForceInterrupt);
        placer?.OnBuildingPartPlacedEvent.RemoveListener(OnZonePlaced);
        manager?.OnDestroyingBuildingPartEvent.RemoveListener(OnZoneDestroyed);
        var menu = Menu;
        if (menu != null)
        {
            menu.OnFastBuild -= HandleFastBuild;
            if (listeningModes) menu.onModeChanged.RemoveListener(OnModeChanged);
        }
    }

    static string TypeName(Experiment e) => e.startType switch
    {
        Experiment.StartType.Soft => "soft",
        Experiment.StartType.Hard => "hard",
        Experiment.StartType.Reward => "reward",
        _ => "free",
    };

    static string Flag(bool b) => b ? "True" : "False";

    static string ZoneID(Experiment? e) => e?.zone != null ? e.zone.zoneID : "";

    public void StartExperiment(Experiment experiment, bool clear)
    {
        EngineLog.LogError("Start experiment. Clear? " + Flag(clear) + " " + Flag(haveExperiment) + " " + Flag(currentZone != null), this);
        // The old run goes without an interruption: no event, no analytics.
        currentExperiment = null;
        // With currentExperiment already null the clean-up still removes the old zone and ghosts
        // but does not report to ExperimentsMenu.
        PreparationsDone(clear);
        if (clear && BuildingManager.Instance is { } parts)
            foreach (var part in parts.RegisteredBuildingParts.ToArray())
                if (part != null && part.GetComponent<DontDestroyOnSceneLoad>() == null) parts.DestroyBuildingPart(part);
        // Set only after the clearing, so that OnZoneDestroyed sees no run while old parts are
        // being destroyed.
        currentExperiment = experiment;
        // A first figure from the template's slots, for the stage text before the zone stands;
        // ShowAll replaces it.
        lastStepInd = GetLastStep();
        currStepInd = 0;
        prevStepInd = 0;
        buildingPanel?.DisableInstantBuild();
        fastAccessPanel?.Disable(true);
        buildingPanel?.gameObject.SetActive(true);
        SetStep(0);
        EventsManager<GameActions>.Trigger(GameActions.ExperimentStarted, experiment);
        Tween.DelayedCall(0f, () =>
        {
            // The call runs later, so it first checks that this same run is still on and its zone
            // is not yet placed. Otherwise it could select a part for a run that is gone.
            if (buildingPanel == null || currentExperiment != experiment || currentZone != null) return;
            buildingPanel.disableClicks = false;
            buildingPanel.ButtonClicked(0);
        }, ignoreTimeScale: true);
        Analytics.SendEntry(Analytics.startExperiment.Replace("%%", ZoneID(experiment)));
        Analytics.SendEntry("experiments_coreloop/exp_started/" + TypeName(experiment) + "/" + experiment.id);
    }

    /// <summary>
    /// Called with 0 at the start and again when the zone is destroyed. It fills the cards with the
    /// parts that fit the template's first step, which is the zone, and allows clicks again.
    /// </summary>
    void SetStep(int step)
    {
        currStep = step;
        Apply();
        var menu = Menu;
        if (menu != null) menu.SelectCategory(menu.CurrentCategory);
        var template = currentExperiment?.zone;
        var filters = template != null && template.steps.Count > 0 ? template.steps[0].filters : new List<string>();
        if (buildingPanel != null)
        {
            buildingPanel.SetBuildingParts(menu != null ? menu.GetListOfAvailableObjects(filters) : new List<BuildingPart>());
            buildingPanel.disableClicks = false;
        }
        StopListeningModes();
    }

    void StopListeningModes()
    {
        if (!listeningModes) return;
        listeningModes = false;
        Menu?.onModeChanged.RemoveListener(OnModeChanged);
    }

    /// <summary>
    /// Hears of every placed part. Only a zone with the run's zoneID counts, and only while no zone
    /// stands, so a second copy is left alone.
    /// </summary>
    void OnZonePlaced(BuildingPart part)
    {
        if (!haveExperiment || part == null) return;
        var zone = part.GetComponent<ExperimentZone>();
        if (zone == null || zone.zoneID != ZoneID(currentExperiment) || currentZone != null) return;
        // An empty zone gets one step with one slot, so that steps[0].slots[0] exists for the
        // zone's own mark.
        if (zone.steps.Count == 0) zone.steps.Add(new ExperimentStep());
        if (zone.steps[0].slots.Count == 0) zone.steps[0].slots.Add(new ExperimentStep.SlotSettings());
        zone.steps[0].slots[0].experimentPart = zone.gameObject.AddComponent<ExperimentPart>();
        currentZone = zone;
        currentHandler = zone.GetComponent<ExperimentCustomHandler>();
        // The handler is set up before ShowAll, which calls it for each ghost.
        currentHandler?.Init(zone);
        ShowAll();
        if (buildingPanel != null) buildingPanel.disableClicks = true;
        var menu = Menu;
        if (menu != null)
        {
            menu.Cancel();
            menu.SelectFastBuildMode();
            // Attached after Cancel and the switch to fast build, so that these mode changes
            // cannot interrupt the run just begun.
            if (!listeningModes) menu.onModeChanged.AddListener(OnModeChanged);
            listeningModes = true;
        }
        buildingPanel?.SetBuildingParts(new List<BuildingPart>());
        var capacity = SceneWeightManager.Instance;
        bool canUpgrade = capacity != null && capacity.SceneWeightController.HasNextLevelUpgrade();
        if (buildingPanel != null)
        {
            // The button is offered even without enough room if an upgrade is left; the tap then
            // leads to the NotEnoughRoom view. The price here still counts from step 0, and Apply
            // below corrects it for step 1.
            if (CanInstantBuild() || canUpgrade) instantBuildType = buildingPanel.ChooseInstantBuildType(CalculateInstantBuildPrice());
            else buildingPanel.DisableInstantBuild();
        }
        currStep += 1;
        Apply();
    }

    void OnZoneDestroyed(BuildingPart part)
    {
        if (!haveExperiment || currentZone == null || part == null) return;
        // Other parts may be destroyed during a run without ending it; only the zone matters here.
        if (part.GetComponent<ExperimentZone>() != currentZone) return;
        // Without its zone nothing of the run may stay: the ghosts go, the placed parts become ordinary ones.
        ReleaseRun(currentZone);
        // The experiment itself stays current, so the player can place the zone again.
        SetStep(0);
    }

    /// <summary>
    /// Undoes the placed zone but keeps currentExperiment. Step 0 is left out, since that is the
    /// zone already being destroyed.
    /// </summary>
    void ReleaseRun(ExperimentZone zone)
    {
        for (int s = 1; s < zone.steps.Count; s++)
            foreach (var slot in zone.steps[s].slots)
            {
                var mark = slot.experimentPart;
                slot.experimentPart = null;
                if (mark == null) continue;
                // A slot that still has its fastPart holds a ghost, which goes whole. Without one
                // the part is real and loses only its mark.
                if (slot.fastPart != null) Destroy(mark.gameObject);
                else ReleasePlaced(mark);
                slot.fastPart = null;
            }
        awaitingParts.Clear();
        mountingPairs.Clear();
        slotIndexMap.Clear();
        mountPoses.Clear();
        currentZone = null;
        currentHandler = null;
        buildingPanel?.DisableInstantBuild();
    }

    /// <summary>
    /// Turns a placed part into an ordinary one by removing the ExperimentPart component, not the
    /// object. Open doors are logged and left as they are.
    /// </summary>
    static void ReleasePlaced(ExperimentPart mark)
    {
        foreach (var door in mark.GetComponentsInChildren<Door>(true))
            if (door.doorState != 0)
                EngineLog.LogWarning("[Experiment] " + mark.name + ": дверь " + door.name + " открыта на запуске эксперимента", mark);
        var part = mark.GetComponent<BuildingPart>();
        // Its fast-pick marker was taken while it belonged to the run.
        if (part != null && part.m_GeneralSettings.template != null && part.m_GeneralSettings.template.GetComponent<FastPart>() != null
            && part.GetComponent<FastPart>() == null)
            part.gameObject.AddComponent<FastPart>();
        Destroy(mark);
    }

    /// <summary>
    /// Called by the menu on a tap and by InstantBuild. A preview that is not awaited is ignored,
    /// so one ghost cannot count twice.
    /// </summary>
    public void HandleFastBuild(BuildingPart preview, BuildingPart part)
    {
        if (preview == null || part == null || !awaitingParts.Contains(preview) || currentZone == null) return;
        var mark = part.gameObject.AddComponent<ExperimentPart>();
        // While it belongs to the run the fast pick must not take it for a ghost.
        var fast = part.GetComponent<FastPart>();
        // At once: the clean-up of the last part, in this same frame, gives it back.
        if (fast != null) DestroyImmediate(fast);
        // The ghost may be a mounted part, a carrier or both. If ghost B hangs on ghost A, placing
        // A turns the pair into B to real A, and placing B then turns the key into real B.
        if (mountingPairs.Remove(preview, out var carrier))
        {
            mountingPairs[part] = carrier;
            if (slotIndexMap.Remove(preview, out var index)) slotIndexMap[part] = index;
        }
        // The keys are copied because the loop writes to the same dictionary.
        foreach (var key in mountingPairs.Keys.ToArray())
            if (mountingPairs[key] == preview) mountingPairs[key] = part;
        foreach (var step in currentZone.steps)
            foreach (var slot in step.slots)
            {
                if (slot.experimentPart == null || slot.experimentPart.preview != preview) continue;
                slot.experimentPart = mark;
                // Marks the slot as built: from here on the clean-up keeps this part unless told
                // to remove objects.
                slot.fastPart = null;
                slot.buildingPart = part;
                currentHandler?.HandlePlacedPart(part, slot.slot);
            }
        awaitingParts.Remove(preview);
        // Uses the step before it goes up, so the first part after the zone is named "Step1".
        part.name = "Step" + currStep;
        if (buildingPanel != null)
        {
            buildingPanel.SetBuildingParts(new List<BuildingPart> { part });
            buildingPanel.SetSelectedCard(0);
        }
        currStep += 1;
        Apply();
        // Everything below happens once per run, after the last ghost.
        if (awaitingParts.Count > 0) return;

        // Held in locals because PreparationsDone sets both fields to null while they are still
        // needed here.
        var experiment = currentExperiment!;
        var zone = currentZone;
        var database = ExperimentsDatabase.Instance;
        // Asked before the finish is announced, as the listeners and ExperimentsMenu may change
        // whether the reward can be claimed.
        bool rewarded = database != null && database.CanClaimReward(experiment);
        EventsManager<GameActions>.Trigger(GameActions.ExperimentFinished, experiment);
        // Must come before PreparationsDone, which destroys the zone this handler sits on.
        zone.GetComponent<ExperimentCustomHandler>()?.Handle(zone);
        PreparationsDone(false);
        StartRoutine(Finishing());
        Analytics.SendEntry("experiments_coreloop/" + (rewarded ? "exp_finished_with_reward" : "exp_finished_no_reward") + "/"
            + TypeName(experiment) + "/regular_building/" + experiment.id);
    }

    /// <summary>
    /// Records the poses at once and mounts a frame later, after the zone and the removed marks are
    /// gone. It relies on PreparationsDone leaving the mounting tables filled.
    /// </summary>
    IEnumerator Finishing()
    {
        CaptureMountPoses();
        yield return null;
        Finish();
    }

    public void CaptureMountPoses()
    {
        mountPoses.Clear();
        foreach (var part in mountingPairs.Keys)
            if (part != null) mountPoses[part] = (part.transform.position, part.transform.rotation);
    }

    /// <summary>
    /// For each pair, searches the carrier for the mount slot whose uniqID equals the stored index:
    /// a part with index 2 goes to slot 2 of its carrier. Pairs whose part, carrier or index is
    /// missing are passed over.
    /// </summary>
    public void Finish()
    {
        foreach (var (mounted, carrier) in mountingPairs)
        {
            if (mounted == null || carrier == null || !slotIndexMap.TryGetValue(mounted, out var id)) continue;
            foreach (var saver in carrier.GetComponentsInChildren<MountSlotSaver>(true))
            {
                saver.Init();
                var socket = FindMountableSocket(saver.gameObject);
                if (socket?.mountSlot == null || socket.mountSlot.uniqID != id) continue;
                if (mountPoses.TryGetValue(mounted, out var pose))
                {
                    // Puts back the pose recorded a frame earlier, so that movement in between
                    // does not end up in the mounted position.
                    mounted.transform.position = pose.position;
                    mounted.transform.rotation = pose.rotation;
                }
                var mountable = mounted.GetComponent<Mountable>();
                if (mountable != null) socket.mountSlot.MountFromEditMode(mountable);
                placer?.OnPlacingBuildingPartOnSocketEvent.Invoke(mounted, socket);
            }
        }
        // Emptied only after the loop, which reads them; the save below then comes after the
        // mounting.
        awaitingParts.Clear();
        mountingPairs.Clear();
        slotIndexMap.Clear();
        mountPoses.Clear();
        (saves ?? FindFirstObjectByType<SaveController>())?.SaveLastLoginData();
    }

    // Our slots keep their socket on the slot's child "Socket".
    static MountableSocket? FindMountableSocket(GameObject? go)
        => go == null ? null : go.GetComponent<MountableSocket>() ?? go.GetComponentInChildren<MountableSocket>(true);

    /// <summary>
    /// With removeObjects true the placed parts are destroyed too; with false the ghosts go and the
    /// placed parts become ordinary.
    /// </summary>
    public void PreparationsDone(bool removeObjects)
    {
        // Comes first, because SelectNoneMode further down would otherwise be heard as the player
        // leaving fast build.
        StopListeningModes();
        var zone = currentZone;
        if (zone != null)
            for (int s = 1; s < zone.steps.Count; s++)
                foreach (var slot in zone.steps[s].slots)
                {
                    var mark = slot.experimentPart;
                    if (mark == null) continue;
                    if (removeObjects || slot.fastPart != null) Destroy(mark.gameObject);
                    else ReleasePlaced(mark);
                }
        var experiment = currentExperiment;
        if (experiment != null) ExperimentsMenu.Instance?.ExperimentDone(experiment);
        // The references are dropped before the zone is destroyed, so OnZoneDestroyed finds no run
        // to rewind.
        currentExperiment = null;
        currentZone = null;
        currentHandler = null;
        if (zone != null) Destroy(zone.gameObject);
        currStep = 0;
        Menu?.SelectNoneMode();
        fastAccessPanel?.Disable(false);
        buildingPanel?.gameObject.SetActive(false);
        experimentSliderParent?.SetActive(false);
        if (experimentSlider != null) experimentSlider.fillAmount = 0f;
        Apply();
    }

    /// <summary>
    /// Leaving fast build during a run counts as giving it up. The menu is switched to none and
    /// back, which can raise this event again; skip makes those inner calls return.
    /// </summary>
    void OnModeChanged(BuildingMenu.Mode mode)
    {
        EngineLog.LogError("Current mode " + mode + " " + currStep + " " + Flag(skip), this);
        if (!haveExperiment || skip || mode == BuildingMenu.Mode.FastBuild) return;
        skip = true;
        var menu = Menu;
        menu?.SelectNoneMode();
        menu?.SelectFastBuildMode();
        EngineLog.LogError("Interrupt " + currStep, this);
        Interrupt();
        skip = false;
    }

    /// <summary>
    /// Goes through ExperimentsMenu instead of stopping the run directly; without a menu nothing
    /// happens.
    /// </summary>
    public void Interrupt()
    {
        if (currentExperiment != null) ExperimentsMenu.Instance?.StopExperiment(currentExperiment, false);
    }

    /// <summary>
    /// The analytics and the event need currentExperiment, so both come before PreparationsDone
    /// clears it.
    /// </summary>
    public void StopExperiment(bool clear)
    {
        Analytics.SendEntry(Analytics.cancelExperiment.Replace("%%", ZoneID(currentExperiment)));
        if (currentExperiment != null) EventsManager<GameActions>.Trigger(GameActions.ExperimentInterrupted, currentExperiment);
        PreparationsDone(clear);
    }

    /// <summary>
    /// Runs when a save starts to load and takes the placed parts away as well, so that none remain
    /// from the old run.
    /// </summary>
    public void ForceInterrupt()
    {
        if (!haveExperiment) return;
        StopExperiment(true);
        ExperimentsMenu.Instance?.Clear();
    }

    public void Apply()
    {
        interruptButton?.SetActive(haveExperiment);
        if (currentExperimentText != null)
            currentExperimentText.text = LocalizationManager.GetTranslation(haveExperiment ? currentExperiment!.experimentName : noExperimentLoc);
        if (!haveExperiment)
        {
            currentStepDescr?.gameObject.SetActive(false);
            return;
        }
        // Updated before the price and the slider, which are both worked out from currStepInd.
        // With 3 ghosts there are 4 stages: the placed zone fills 0.25 and the third part fills 1.
        currStepInd = currStep;
        if (currentStepDescr != null)
        {
            currentStepDescr.gameObject.SetActive(true);
            currentStepDescr.text = currentZone != null && currStep >= currentZone.steps.Count
                ? LocalizationManager.GetTranslation(preparationsDoneLoc)
                : LocalizationManager.GetTranslation(stepLoc) + " " + currStepInd + "/" + (lastStepInd + 1);
        }
        buildingPanel?.UpdateInstantBuildPrice(CalculateInstantBuildPrice());
        if (experimentSlider != null) experimentSlider.fillAmount = (float)currStepInd / (lastStepInd + 1);
        experimentSliderParent?.SetActive(true);
        // A redraw without progress ends here, so the same step is not announced twice.
        if (prevStepInd >= currStepInd) return;
        int stages = lastStepInd + 1;
        if (currStepInd < stages) stepDonePanel?.Show(currStepInd, stages, currentExperiment!);
        else
        {
            // After an instant build the step panel is shown for the last stage as well, because
            // the done menu opens later.
            if (skipDoneMenu) stepDonePanel?.Show(currStepInd, stages, currentExperiment!);
            doneExperiment = currentExperiment;
            OnExperimentDone();
        }
        prevStepInd = currStepInd;
    }

    /// <summary>
    /// Opens the done menu for doneExperiment, which Apply fills at the last stage. After an
    /// instant build it is called twice: the first call only clears the flag, the second shows the
    /// menu.
    /// </summary>
    public void OnExperimentDone()
    {
        if (skipDoneMenu)
        {
            EngineLog.LogError("Skip done menu", this);
            skipDoneMenu = false;
            return;
        }
        var ui = UIManager.Instance;
        var view = ui?.GetView<ExperimentDoneMenu>(ExperimentDoneMenu.ViewId);
        if (view != null && doneExperiment != null)
        {
            view.SetExperiment(doneExperiment);
            ui!.Show(view, true, false);
        }
        doneExperiment = null;
    }

    /// <summary>
    /// Needs a placed zone, as the weight comes from its ghosts. Without a SceneWeightManager there
    /// is no limit.
    /// </summary>
    public bool CanInstantBuild()
    {
        if (!haveExperiment || currentZone == null) return false;
        var capacity = SceneWeightManager.Instance;
        return capacity == null || capacity.FreeSpace >= CalculateNeededWeight();
    }

    /// <summary>
    /// Sums only the ghosts still awaited; the placed parts are not counted again.
    /// </summary>
    public int CalculateNeededWeight()
    {
        if (currentZone == null) return 0;
        int weight = 0;
        foreach (var ghost in awaitingParts)
            if (ghost != null) weight += ghost.m_GeneralSettings.m_SceneWeight;
        return weight;
    }

    /// <summary>
    /// Comes to 5 for each ghost left once the zone stands: with 4 ghosts at step 1 it is (4 - 1) *
    /// 5 + 5 = 20, and after one more part 15.
    /// </summary>
    public int CalculateInstantBuildPrice() => haveExperiment ? (lastStepInd - currStepInd) * 5 + 5 : 0;

    /// <summary>
    /// Counts the slots in all steps of the template, step 0 included; 0 when the run has no zone.
    /// </summary>
    public int GetLastStep()
    {
        var zone = currentExperiment?.zone;
        if (zone == null) return 0;
        int count = 0;
        foreach (var step in zone.steps) count += step.slots.Count;
        return count;
    }

    /// <summary>
    /// Ghosts count as well, since their slots carry an experimentPart from ShowAll on. The zone in
    /// step 0 does not.
    /// </summary>
    public bool HaveExperimentBuildings()
    {
        if (currentZone == null) return false;
        for (int s = 1; s < currentZone.steps.Count; s++)
            foreach (var slot in currentZone.steps[s].slots)
                if (slot.experimentPart != null) return true;
        return false;
    }

    public bool HaveAnyBuildings()
    {
        var parts = BuildingManager.Instance;
        if (parts == null) return false;
        // Entries that have been destroyed compare equal to null and are skipped, so a list
        // holding only those gives false.
        foreach (var p in parts.RegisteredBuildingParts) if (p != null) return true;
        return false;
    }
}
