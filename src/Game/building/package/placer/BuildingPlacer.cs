/*
 * Runs the build modes. Update lets the current mode choose or move m_CurrentPreview and then
 * tints it; LateUpdate stores its position for the confirm calls. In PLACE the preview is a fresh
 * copy or a part picked up for editing, while in DESTROY, EDIT and FAST it is the placed part
 * under the aim, so dropping it must follow a different path in each case. PlacingBuildingPart,
 * DestroyBuildingPart and EditingBuildingPart act on that preview after the matching check.
 * m_LastBuildMode tells the confirm calls whether to go back to EDIT.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Core;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Placer.InputHandler;
using Trellmark.Features.Runtime.Buildings.Socket;
using Trellmark.Features.Runtime.Extensions;

namespace Trellmark.Features.Runtime.Buildings.Placer;

/// <summary>
/// Places, moves, edits and destroys building parts through a preview under the aim. The building menu or an
/// input handler on the same object drives it; the building manager does the placing.
/// </summary>
public partial class BuildingPlacer : Behaviour
{
    public enum BuildMode
    {
        NONE = 0,
        /// <summary>
        /// Covers both placing a new part and moving one picked up for editing; editingPart tells
        /// the two apart.
        /// </summary>
        PLACE = 1,
        DESTROY = 2,
        /// <summary>
        /// Only aims at and marks placed parts; picking one up switches the mode to PLACE.
        /// </summary>
        EDIT = 3,
        FAST = 4,
    }

    static BuildingPlacer? _instance;

    /// <summary>
    /// The static field would otherwise keep its reference to an old placer across a runtime reset.
    /// </summary>
    static BuildingPlacer() => Engine.Runtime.RegisterReset(static () => _instance = null);

    public BuildMode m_LastBuildMode = BuildMode.NONE;
    public BuildMode m_BuildMode = BuildMode.NONE;
    [NonSerializedField] public BaseInputHandler? m_InputHandler;
    public RaycastSettings m_RaycastSettings = new();
    public SnappingSettings m_SnappingSettings = new();
    public AudioSettings m_AudioSettings = new();
    public BuildingPart? m_SelectedBuildingPart;
    /// <summary>
    /// The placed part marked by the last aim in DESTROY, EDIT or FAST, kept so that its mark can
    /// be taken off when the aim moves on.
    /// </summary>
    [NonSerializedField] public BuildingPart? m_LastPreview;
    [NonSerializedField] public BuildingPart? m_CurrentPreview;
    [NonSerializedField] public Vector3? previewPosition;
    /// <summary>
    /// True while the last announced preview was a real one. A destroyed preview compares equal to
    /// null, so this flag is what still tells it from having had none.
    /// </summary>
    [NonSerializedField] public bool havePreviewValue;
    [NonSerializedField] public BuildingSocket? m_CurrentSocket;

    /// <summary>
    /// Steps in degrees added by the RotatePreview methods. X and Y are negative and Z positive by
    /// default, which sets the direction of an unreversed turn.
    /// </summary>
    public Vector3 m_rotateAxisX = new(-45f, 0f, 0f);
    public Vector3 m_rotateAxisX_90 = new(-90f, 0f, 0f);
    public Vector3 m_rotateAxisX_180 = new(-180f, 0f, 0f);
    public Vector3 m_rotateAxisY = new(0f, -45f, 0f);
    public Vector3 m_rotateAxisY_90 = new(0f, -90f, 0f);
    public Vector3 m_rotateAxisY_180 = new(0f, -180f, 0f);
    public Vector3 m_rotateAxisZ = new(0f, 0f, 45f);
    public Vector3 m_rotateAxisZ_90 = new(0f, 0f, 90f);
    public Vector3 m_rotateAxisZ_180 = new(0f, 0f, 180f);

    public Vector3 m_CurrentPreviewRotation;
    [NonSerializedField] public Vector3 m_CurrentPreviewRotationInSocket;
    public Vector3 m_CurrentPreviewDefaultScale = Vector3.One;
    /// <summary>
    /// Written by each successful CheckPlacingCondition and read by HandleFree to undo a refused
    /// move.
    /// </summary>
    [NonSerializedField] public Vector3 m_LastAllowedPosition;
    /// <summary>
    /// The pose of a part as its edit began, saved by EditingBuildingPart. CancelPreview and
    /// CancelEditing put the part back to it.
    /// </summary>
    public Vector3 m_LastPosition;
    public Vector3 m_LastRotation;
    public Vector3 m_LastScale = Vector3.One;
    [NonSerializedField] public Dictionary<BuildingSocket, Vector3> rotationsInSockets = new();

    public EngineEvent<BuildMode> OnChangedBuildModeEvent = new();
    public EngineEvent<BuildingPart> OnChangedBuildingPartEvent = new();
    public EngineEvent<BuildingPart?> OnChangedCurrentPreviewEvent = new();
    public EngineEvent<BuildingPart> OnPreviewCreatedEvent = new();
    public EngineEvent<BuildingPart, BuildingSocket> OnPlacingBuildingPartOnSocketEvent = new();
    public EngineEvent<BuildingPart> OnBuildingPartPlacedEvent = new();
    public EngineEvent<BuildingPart> OnBuildingPartSocketEvent = new();

    [NonSerializedField] public bool m_PreviewIsLerping;
    [NonSerializedField] public string info = "";
    public bool log;
    public bool disableSockets;

    /// <summary>The placer whose object woke last, else the first one in the loaded scenes (then kept).</summary>
    public static BuildingPlacer? Instance
    {
        get
        {
            if (_instance == null) _instance = FindFirstObjectByType<BuildingPlacer>();
            return _instance;
        }
    }

    public BuildMode GetBuildMode => m_BuildMode;
    public BuildMode LastBuildMode => m_LastBuildMode;
    /// <summary>
    /// Looked up on the first read and again for as long as none is found.
    /// </summary>
    public BaseInputHandler? GetInputHandler => m_InputHandler == null ? m_InputHandler = GetComponent<BaseInputHandler>() : m_InputHandler;
    public RaycastSettings GetRaycastSettings => m_RaycastSettings;
    public SnappingSettings GetSnappingSettings => m_SnappingSettings;
    public AudioSettings GetAudioSettings => m_AudioSettings;
    public BuildingPart? GetSelectedBuildingPart => m_SelectedBuildingPart;
    /// <summary>
    /// Gives a real null for a destroyed preview, which compares equal to null but is still a
    /// reference and would pass a ?. or ?? test.
    /// </summary>
    public BuildingPart? GetCurrentPreview => m_CurrentPreview == null ? null : m_CurrentPreview;
    public BuildingSocket? GetCurrentSocket => m_CurrentSocket == null ? null : m_CurrentSocket;

    public void SetLastBuildMode(BuildMode mode) => m_LastBuildMode = mode;

    public bool HasPreview() => m_CurrentPreview != null;

    /// <summary>
    /// Reading this is not free of effects: a successful check also stores the preview's position
    /// as the last allowed one.
    /// </summary>
    public bool CanPlacing => CheckPlacingCondition(true, out _);
    public bool CanDestroy => CheckDestroyCondition();
    public bool CanEditing => CheckEditingCondition();

    protected override void Awake() => _instance = this;

    protected override void Start()
    {
        // The socket layer is added to the layers already set, as the socket searches use this
        // mask and would miss sockets on a layer outside it.
        m_SnappingSettings.m_LayerMask = m_SnappingSettings.m_LayerMask.value | (1 << SocketLayer());
        var manager = BuildingManager.Instance;
        if (manager != null && manager.m_BuildingPartReferences.Count > 0)
            SelectBuildingPart(manager.m_BuildingPartReferences[0]);
    }

    static int SocketLayer()
    {
        int layer = LayerMask.NameToLayer("Socket");
        // An unknown name gives a negative number, and shifting by −1 would set bit 31; layer 8
        // stands in, which adds 256 to the mask.
        return layer < 0 ? 8 : layer;
    }

    /// <summary>
    /// Disabling the placer drops its preview, so no half-placed copy or marked part is left
    /// behind, and tells listeners that the mode is NONE.
    /// </summary>
    protected override void OnDisable() => ChangeBuildMode(BuildMode.NONE, true);

    protected override void Update()
    {
        // Asked again on each update while there is no camera, so one that appears later is picked
        // up.
        if (m_RaycastSettings.m_Camera == null) m_RaycastSettings.m_Camera = Camera.current ?? Camera.main;

        switch (m_BuildMode)
        {
            case BuildMode.PLACE: HandlePlacing(); break;
            case BuildMode.DESTROY: HandleDestroy(); break;
            case BuildMode.EDIT: HandleEditing(); break;
            case BuildMode.FAST: HandleFast(); break;
            default: return;
        }
        // Comes after the handlers so that the colour matches the preview and the pose chosen this
        // frame.
        UpdatePreviewTint();
    }

    // Placing and applying read the position the preview had when the frame ended, not a half-moved one.
    protected override void LateUpdate()
    {
        if (m_CurrentPreview != null) previewPosition = m_CurrentPreview.transform.position;
        else previewPosition = null;
    }

    void HandlePlacing()
    {
        if (m_CurrentPreview == null)
        {
            // The preview was destroyed from elsewhere: its loss is announced before a new one is
            // made.
            if (havePreviewValue) SetCurrentPreview(null);
            // The new preview stays where it was created for the rest of this frame; snapping and
            // free movement start with the next update.
            CreatePreview(m_SelectedBuildingPart);
            return;
        }
        if (GetClosestSocket()) HandleSnapping();
        else HandleFree();
    }

    /// <summary>The enabled building part the aim ray hits, or none.</summary>
    protected BuildingPart? GetTargetBuildingPart()
    {
        var ray = m_RaycastSettings.GetRay();
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit, m_RaycastSettings.GetRaycastDistance, m_RaycastSettings.m_LayerMask))
            return null;
        var part = hit.collider.GetComponentInParent<BuildingPart>();
        return part != null && part.enabled ? part : null;
    }

    void HandleDestroy()
    {
        var target = AimAtPlacedPart();
        if (target == null) return;
        target.ChangeState(BuildingPart.StateType.DESTROY);
    }

    void HandleEditing()
    {
        var target = AimAtPlacedPart();
        if (target == null) return;
        // A part that may be destroyed but not edited is marked as well; UpdatePreviewTint shows
        // the difference by colour. The last branch takes the mark off a part that no longer
        // allows either.
        if (target.CheckEditingCondition() || target.CheckDestroyCondition()) target.ChangeState(BuildingPart.StateType.EDIT);
        else if (target.m_State != BuildingPart.StateType.PLACED) target.ChangeState(BuildingPart.StateType.PLACED);
    }

    /// <summary>The placed part under the aim becomes the preview; the one aimed at before goes back to PLACED.</summary>
    BuildingPart? AimAtPlacedPart()
    {
        var target = GetTargetBuildingPart();
        // The preview here is the placed part itself, not a copy, so code that drops it must not
        // destroy it.
        SetCurrentPreview(target);
        if (target == null)
        {
            ReleaseLastPreview();
            return null;
        }
        // The old part is released before the new one is remembered, otherwise nothing would be
        // left to take its mark off.
        if (m_LastPreview != null && m_LastPreview != target) ReleaseLastPreview();
        m_LastPreview = target;
        return target;
    }

    void ReleaseLastPreview()
    {
        if (m_LastPreview != null) m_LastPreview.ChangeState(BuildingPart.StateType.PLACED);
        m_LastPreview = null;
    }

    /// <summary>
    /// The buffer is fixed, so one cast can return at most 64 hits to choose from.
    /// </summary>
    const int FastHitCapacity = 64;
    readonly RaycastHit[] fastHits = new RaycastHit[FastHitCapacity];

    void HandleFast()
    {
        var pick = GetFastPart();
        SetCurrentPreview(pick);
        if (pick == null)
        {
            if (m_LastPreview != null) m_LastPreview.SetFastMode(false);
            m_LastPreview = null;
            return;
        }
        // Fast mode is switched only when the pick changes. A part in the EDIT state is remembered
        // but not switched on.
        if (pick != m_LastPreview)
        {
            if (m_LastPreview != null) m_LastPreview.SetFastMode(false);
            m_LastPreview = pick;
            if (pick.m_State != BuildingPart.StateType.EDIT) pick.SetFastMode(true);
        }
    }

    // The hits are taken in the order the query gives them, not by distance.
    BuildingPart? GetFastPart()
    {
        var ray = m_RaycastSettings.GetRay();
        // A sphere of radius 1 is swept along the aim, so a part beside the ray can be picked too.
        int count = Physics.SphereCastNonAlloc(ray.origin, 1f, ray.direction, fastHits, m_RaycastSettings.GetRaycastDistance, m_RaycastSettings.m_LayerMask);
        for (int i = 0; i < count; i++)
        {
            var part = fastHits[i].collider.GetComponentInParent<BuildingPart>();
            if (part != null && part.enabled && part.GetComponent<FastPart>() != null) return part;
        }
        return null;
    }

    /// <summary>Announces a new preview; a destroyed one counts as none and is announced once.</summary>
    public void SetCurrentPreview(BuildingPart? value)
    {
        // The same live preview again, or none after none, is ignored. When the preview was
        // destroyed, null equals the stored value but havePreviewValue is still true, so the call
        // goes through once and then clears the flag.
        if (value == m_CurrentPreview && (value != null || !havePreviewValue)) return;
        m_CurrentPreview = value;
        havePreviewValue = value != null;
        OnChangedCurrentPreviewEvent.Invoke(value);
    }

    void UpdatePreviewTint()
    {
        var preview = m_CurrentPreview;
        if (preview == null) return;
        var settings = preview.m_PreviewSettings;
        switch (m_BuildMode)
        {
            case BuildMode.PLACE:
                // The allowance check already asks the capacity.
                bool fits = CheckPlacingCondition(true, out _);
                // The check behind this colour runs on each PLACE update, which also keeps
                // m_LastAllowedPosition current.
                preview.UpdatePreviewMaterials(fits ? settings.m_PlacingColor : settings.m_DestroyingColor);
                break;
            case BuildMode.DESTROY:
                preview.UpdatePreviewMaterials(settings.m_DestroyingColor);
                break;
            case BuildMode.EDIT:
                // When neither is allowed the materials keep the colour they have.
                if (preview.CheckEditingCondition()) preview.UpdatePreviewMaterials(settings.m_EditingColor);
                else if (preview.CheckDestroyCondition()) preview.UpdatePreviewMaterials(settings.m_DestroyingColor);
                break;
            case BuildMode.FAST:
                preview.UpdatePreviewMaterials(settings.m_EditingColor);
                break;
        }
    }

    /// <summary>
    /// Without a weight manager there is no capacity limit.
    /// </summary>
    static bool HasFreeSpace(BuildingPart? part) => SceneWeightManager.Instance is not { } capacity || capacity.HasFreeSpace(part);

    /// <summary>Chooses the catalogue part to place; a placed instance passed in stands for its template.</summary>
    public void SelectBuildingPart(BuildingPart? part)
    {
        // The argument is compared before it is exchanged for its template, so passing a placed
        // instance also clears the remembered socket turns.
        if (part != m_SelectedBuildingPart) ClearSocketsRotations();
        if (part == null) return;
        var manager = BuildingManager.Instance;
        // The template is found by identifier. With no manager or no match the selection becomes
        // null and no event is raised.
        var template = manager == null ? null : manager.GetBuildingPartByIdentifier(part.m_GeneralSettings.m_Identifier);
        m_SelectedBuildingPart = template;
        if (template != null) OnChangedBuildingPartEvent.Invoke(template);
    }

    /// <summary>Makes a preview of the part under the aim; none for a none part.</summary>
    public BuildingPart? CreatePreview(BuildingPart? part)
    {
        if (part == null) return null;
        var ray = m_RaycastSettings.GetRay();
        // When the aim hits nothing the copy starts at the world origin, until the next update
        // moves it.
        Vector3 position = Vector3.Zero;
        Collider? hitCollider = null;
        if (Physics.Raycast(ray.origin, ray.direction, out var hit, m_RaycastSettings.GetRaycastDistance, m_RaycastSettings.m_LayerMask))
        {
            position = hit.point;
            hitCollider = hit.collider;
        }

        var settings = part.m_PreviewSettings;
        var rotation = QuaternionUtil.Euler(settings.m_OffsetRotation);
        if (settings.m_LockRotation) rotation = CasterYaw() * part.transform.localRotation * rotation;

        var preview = Instantiate(part.gameObject, position, rotation).GetComponent<BuildingPart>()!;
        preview.ChangeState(BuildingPart.StateType.NONE);
        preview.ChangeState(BuildingPart.StateType.PREVIEW);
        preview.raycastedCollider = hitCollider;

        SetCurrentPreview(preview);
        // HandleFree writes this scale back on each pass, so it has to be taken from the new copy
        // before that runs.
        m_CurrentPreviewDefaultScale = preview.transform.localScale;
        OnPreviewCreatedEvent.Invoke(preview);
        return preview;
    }

    Quaternion CasterYaw()
    {
        var caster = m_RaycastSettings.GetCaster;
        // Only the turn about the vertical axis is used, so a caster looking up or down does not
        // tilt the part.
        return caster == null ? Quaternion.Identity : QuaternionUtil.Euler(0f, caster.eulerAngles.Y, 0f);
    }

    static readonly Color CancelledPreviewColor = new(1f, 1f, 1f, 0.25f);

    /// <summary>Drops the preview: a new one is destroyed, a marked placed part goes back to PLACED.</summary>
    public void CancelPreview()
    {
        var preview = m_CurrentPreview;
        if (preview == null) return;
        var settings = preview.m_PreviewSettings;
        // Done before the branches below, while the preview and its renderers still exist.
        RenderExtension.ChangeMaterialColorRecursively(preview.Renderers, CancelledPreviewColor, settings.m_IgnoreRenderers);
        // Tested first because an edited part is in the PREVIEW state too, and the last branch
        // would destroy it.
        if (IsEditing)
        {
            // A part picked up for editing is a placed part: dropping the preview puts it back, never destroys it.
            editingPart = null;
            BuildingManager.Instance?.CancelEdit(preview, m_LastPosition, m_LastRotation, m_LastScale);
        }
        else if (preview.m_State is BuildingPart.StateType.EDIT or BuildingPart.StateType.DESTROY)
            preview.ChangeState(BuildingPart.StateType.PLACED);
        else if (preview.m_State == BuildingPart.StateType.PREVIEW)
            Destroy(preview.gameObject);
        // The stored turns are forgotten only for parts that ask for it; others pass their socket
        // turns on to the next preview.
        if (settings.m_ResetRotation)
        {
            m_CurrentPreviewRotation = Vector3.Zero;
            m_CurrentPreviewRotationInSocket = Vector3.Zero;
            ClearSocketsRotations();
        }
        SetCurrentPreview(null);
    }

    /// <summary>Switches the mode; the event is raised and both preview rotations reset also for the same mode.</summary>
    public void ChangeBuildMode(BuildMode mode, bool clearPreview)
    {
        // Comes first, since CancelPreview may zero the rotation that the next line sets to the
        // selected part's offset.
        if (clearPreview) CancelPreview();
        m_CurrentPreviewRotation = m_SelectedBuildingPart != null ? m_SelectedBuildingPart.m_PreviewSettings.m_OffsetRotation : Vector3.Zero;
        m_CurrentPreviewRotationInSocket = Vector3.Zero;
        // Asking for the same mode twice makes the last mode equal to the current one, so a PLACE
        // that came from EDIT would no longer lead back there.
        m_LastBuildMode = m_BuildMode;
        m_BuildMode = mode;
        // Raised last, so listeners that read the placer see the new mode and rotations.
        OnChangedBuildModeEvent.Invoke(mode);
    }

    float CasterDistanceToPreview()
    {
        var caster = m_RaycastSettings.GetCaster;
        // Zero means never out of reach, so a missing caster does not block placing.
        if (caster == null || m_CurrentPreview == null) return 0f;
        return Vector3.Distance(caster.position, m_CurrentPreview.transform.position);
    }

    // The reach is compared with the aim distance, also when a longer ray length is set.
    bool OutOfReach() => m_RaycastSettings.m_MaxDistance != 0f && CasterDistanceToPreview() > m_RaycastSettings.m_Distance;

    /// <summary>Whether the preview may be placed where it stands; the first refusal gives the reason.</summary>
    public bool CheckPlacingCondition(bool checkAllowance, out string reason)
    {
        if (checkAllowance)
        {
            // A missing permission manager allows the action; one that is present must agree, and
            // the capacity must have room as well.
            var permissions = PermisionsManager.Instance;
            if ((permissions != null && !permissions.IsActionAllowed("PlaceBuildingPart")) || !HasFreeSpace(GetCurrentPreview))
            {
                reason = "ui/build_reason_no_space";
                return false;
            }
        }
        var preview = m_CurrentPreview;
        if (preview == null)
        {
            reason = "ui/build_reason_no_part";
            return false;
        }
        // A preview still gliding towards its target is not where the player aims yet. Without
        // smooth movement the flag is ignored.
        if (preview.m_PreviewSettings.m_SmoothMovement && m_PreviewIsLerping)
        {
            reason = "ui/build_reason_in_progress";
            return false;
        }
        if (OutOfReach())
        {
            reason = "ui/warning_build_error_7";
            return false;
        }
        // The part's own conditions come last and supply their own reason when they refuse.
        if (!preview.CheckPlacingCondition(out reason)) return false;
        // Stored only after all the tests passed; HandleFree returns the preview here when a later
        // move is refused.
        m_LastAllowedPosition = preview.transform.position;
        reason = "";
        return true;
    }

    public bool CheckDestroyCondition()
    {
        // The reach is tested here as well as the part's own condition, so a marked part may still
        // be refused when it is too far away.
        if (m_CurrentPreview == null || OutOfReach()) return false;
        return m_CurrentPreview.CheckDestroyCondition();
    }

    public bool CheckEditingCondition()
    {
        if (m_CurrentPreview == null || OutOfReach()) return false;
        return m_CurrentPreview.CheckEditingCondition();
    }

    /// <summary>
    /// The position from the last LateUpdate is preferred. The transform serves when none has been
    /// stored yet, and callers must have made sure that there is a preview.
    /// </summary>
    Vector3 PlacingPosition() => previewPosition ?? m_CurrentPreview!.transform.position;

    // The placed part picked up by the last edit, while it is still the preview.
    BuildingPart? editingPart;

    /// <summary>
    /// The null test is needed because two nulls would compare equal and look like an edit.
    /// Comparing with the current preview also ends the edit when another part takes its place.
    /// </summary>
    bool IsEditing => m_CurrentPreview != null && editingPart == m_CurrentPreview;

    /// <summary>
    /// Places a new part where the preview stands. During an edit the confirm puts the edited part down instead:
    /// making a fresh part would destroy the edited one with its saved properties.
    /// </summary>
    public virtual bool PlacingBuildingPart()
    {
        var preview = m_CurrentPreview;
        if (preview == null || !CheckPlacingCondition(true, out _)) return false;
        if (IsEditing) return ApplyEditingCore();

        var manager = BuildingManager.Instance;
        if (manager == null) return false;
        // The manager is given the selected template with the preview's pose; the preview itself
        // is not turned into the placed part.
        var placed = manager.PlaceBuildingPart(m_SelectedBuildingPart, PlacingPosition(), preview.transform.eulerAngles,
            preview.transform.localScale, true, preview.raycastedCollider, false);
        // On a refusal the preview is kept, so the player can try again.
        if (placed == null) return false;

        // A part placed while snapped keeps its socket, as the preview had it.
        placed.AttachedBuildingSocket = preview.AttachedBuildingSocket;
        if (preview.AttachedBuildingSocket != null) OnPlacingBuildingPartOnSocketEvent.Invoke(placed, preview.AttachedBuildingSocket);
        // ChangeBuildMode overwrites m_LastBuildMode, so it is read first. Both branches drop the
        // preview, which is why its socket was copied to the placed part above.
        if (m_LastBuildMode == BuildMode.EDIT) ChangeBuildMode(BuildMode.EDIT, true);
        else CancelPreview();
        PlayRandomClip(m_AudioSettings.m_PlacingAudioClips);
        // Raised after the preview is gone and the mode is settled, so a listener can start the
        // next placement.
        OnBuildingPartPlacedEvent.Invoke(placed);
        return true;
    }

    public virtual bool DestroyBuildingPart()
    {
        if (m_CurrentPreview == null || !CheckDestroyCondition()) return false;
        // The preview in DESTROY mode is the placed part under the aim, so this removes the real
        // part.
        BuildingManager.Instance?.DestroyBuildingPart(m_CurrentPreview);
        PlayRandomClip(m_AudioSettings.m_DestroyAudioClips);
        return true;
    }

    /// <summary>Picks the aimed placed part up: it becomes the preview and the mode PLACE, coming from EDIT.</summary>
    public virtual bool EditingBuildingPart()
    {
        bool allowed = CheckEditingCondition();
        if (log) EngineLog.Log("Check EditingBuildingPart " + (allowed ? "True" : "False"), this);
        var part = m_CurrentPreview;
        if (part == null || !allowed) return false;

        // Listeners hear of the edit while the part is still in its placed state and pose.
        BuildingManager.Instance?.OnBuildingPartStartEditing.Invoke(part);
        part.StartEditing();
        // Saved before the part becomes a preview, because HandlePlacing moves this very object
        // from the next update on.
        m_LastPosition = part.transform.position;
        m_LastRotation = part.transform.eulerAngles;
        m_LastScale = part.transform.localScale;
        // Selects the part's template, so the preview rotation set in ChangeBuildMode comes from
        // the right settings.
        SelectBuildingPart(part);
        if (!part.m_PreviewSettings.m_RotateAccordingAngle) m_CurrentPreviewRotation = part.transform.eulerAngles;
        m_CurrentPreviewDefaultScale = part.transform.localScale;
        part.ChangeState(BuildingPart.StateType.PREVIEW);
        editingPart = part;
        // The preview must be kept here: clearing it would find the edit just begun and put the
        // part straight back. When called from EDIT, this also records EDIT as the mode to return
        // to.
        ChangeBuildMode(BuildMode.PLACE, false);
        PlayRandomClip(m_AudioSettings.m_EditingAudioClips);
        return true;
    }

    /// <summary>Puts the edited part down where its preview stands.</summary>
    public void ApplyEditing()
    {
        if (m_CurrentPreview == null || !CheckPlacingCondition(true, out _)) return;
        ApplyEditingCore();
    }

    bool ApplyEditingCore()
    {
        var preview = m_CurrentPreview!;
        // The same manager call that undoes an edit also completes it; the difference is that it
        // gets the preview's present pose instead of the saved one.
        BuildingManager.Instance?.CancelEdit(preview, PlacingPosition(), preview.transform.eulerAngles, preview.transform.localScale);
        // Must come before the preview is dropped, or CancelPreview would take this for a running
        // edit and return the part to its old pose. From here on CancelPreview goes by the part's
        // state, so CancelEdit has to have taken it out of PREVIEW.
        editingPart = null;
        if (preview.AttachedBuildingSocket != null) OnPlacingBuildingPartOnSocketEvent.Invoke(preview, preview.AttachedBuildingSocket);
        // Going back to EDIT keeps the part as preview until the end of this method, while the
        // other branch drops it at once.
        if (m_LastBuildMode == BuildMode.EDIT) ChangeBuildMode(BuildMode.EDIT, false);
        else CancelPreview();
        PlayRandomClip(m_AudioSettings.m_PlacingAudioClips);
        OnBuildingPartPlacedEvent.Invoke(preview);
        // Ends the preview after a return to EDIT; after CancelPreview it does nothing, as the
        // loss was already announced.
        SetCurrentPreview(null);
        return true;
    }

    /// <summary>Puts the edited part back where the edit began and leaves the building modes.</summary>
    public void CancelEditing()
    {
        var preview = m_CurrentPreview;
        if (preview == null) return;
        preview.CancelEditing();
        // The saved pose is handed over, so any movement made since the edit began is undone.
        BuildingManager.Instance?.CancelEdit(preview, m_LastPosition, m_LastRotation, m_LastScale);
        editingPart = null;
        // The preview is not cleared through CancelPreview, since the part has just been put back;
        // the next line only lets go of it.
        ChangeBuildMode(BuildMode.NONE, false);
        SetCurrentPreview(null);
    }

    void PlayRandomClip(AudioClip[]? clips)
    {
        var source = m_AudioSettings.m_AudioSource;
        if (source == null || clips == null || clips.Length == 0) return;
        // Relies on the integer range leaving out its upper bound: three clips give the indices 0
        // to 2.
        source.PlayOneShot(clips[RandomSource.Range(0, clips.Length)]);
    }

    /// <summary>Writes the preview's placing state to the error log.</summary>
    public void Info()
    {
        var preview = GetCurrentPreview;
        var permissions = PermisionsManager.Instance;
        EngineLog.LogError("Current preview " + (preview == null ? "" : preview.ToString()), this);
        EngineLog.LogError("Has free space " + Bool(HasFreeSpace(preview)), this);
        EngineLog.LogError("Is placing allowed " + Bool(permissions == null || permissions.IsActionAllowed("PlaceBuildingPart")), this);
        var caster = m_RaycastSettings.GetCaster;
        // A missing caster or preview counts as within reach. An exact match of the distance does
        // too, as in OutOfReach.
        bool within = caster == null || preview == null || Vector3.Distance(caster.position, preview.transform.position) <= m_RaycastSettings.m_Distance;
        // The first value is true when the reach limit is switched off, the second when the
        // preview is near enough.
        EngineLog.LogError("Raycasting " + Bool(m_RaycastSettings.m_MaxDistance == 0f) + " " + Bool(within), this);
        if (preview == null) return;
        bool wasLogging = preview.log;
        // The part's own logging is on for this one check and then returns to its former setting.
        preview.log = true;
        // Asks the part directly, leaving out the placer's tests for permission, capacity and
        // reach, which are written separately above.
        bool result = preview.CheckPlacingCondition(out _);
        preview.log = wasLogging;
        EngineLog.LogError("Placing conditions " + Bool(result), this);
    }

    static string Bool(bool value) => value ? "True" : "False";
}
