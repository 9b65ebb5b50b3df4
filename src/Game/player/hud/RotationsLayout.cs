/*
 * Listens to the placer for preview and socket changes and shows at most one button layout for the
 * part's rotation constraint. Init must run before anything reacts, since it makes the
 * subscriptions that OnDestroy removes. Each change first hides all layouts and then shows the one
 * chosen. The public setters can also be called directly, but they hide only some of the other
 * layouts.
 */
using Engine;
using Keldra.Core;

/// <summary>Shows the set of rotation buttons that fits the rotation freedom of the part being placed.</summary>
public class RotationsLayout : Behaviour
{
    public GameObject? m_TreeDimensionsLayout;
    public GameObject? m_OneDimension45LayoutY;
    public GameObject? m_OneDimension90LayoutY;
    public GameObject? m_OneDimension180LayoutY;
    public GameObject? m_OneDimension45LayoutX;
    public GameObject? m_OneDimension90LayoutX;
    public GameObject? m_OneDimension180LayoutX;
    public GameObject? m_OneDimension45LayoutZ;
    public GameObject? m_OneDimension90LayoutZ;
    public GameObject? m_OneDimension180LayoutZ;

    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the same instance that Init subscribed to; null if
    /// Init has not run or found no placer.
    /// </summary>
    BuildingPlacer? placer;

    /// <summary>Called once by the building menu at scene start.</summary>
    public void Init()
    {
        // The placer must exist by now: without one nothing is subscribed, and there is no later
        // attempt.
        placer = BuildingPlacer.Instance;
        if (placer == null) return;
        placer.OnChangedCurrentPreviewEvent.AddListener(OnPreviewChanged);
        // Socket changes use the same handler, because attaching to a socket can change the
        // constraint while the part stays the same.
        placer.OnBuildingPartSocketEvent.AddListener(OnPreviewChanged);
    }

    protected override void OnDestroy()
    {
        // Nothing is unsubscribed while the application quits.
        if (QuitingManager.quiting || placer == null) return;
        placer.OnChangedCurrentPreviewEvent.RemoveListener(OnPreviewChanged);
        placer.OnBuildingPartSocketEvent.RemoveListener(OnPreviewChanged);
    }

    /// <summary>
    /// Picks the layout in steps: hide all, take the part's constraint, let a mountable socket
    /// replace it, ask for permission, then show the match.
    /// </summary>
    public void OnPreviewChanged(BuildingPart? part)
    {
        // Losing the preview leaves the last layout as it was.
        if (part == null) return;
        // Needed because the setters below do not hide the layouts of other axes: going from a Y
        // to an X constraint would otherwise show both. It also leaves nothing visible for NULL or
        // a refused action.
        SetNullDimensionLayoutActive();
        var constraint = part.m_PreviewSettings.m_RotationConstraint;
        // A mountable socket may allow fewer turns than the part on its own.
        if (part.AttachedBuildingSocket is MountableSocket socket && socket.GetOffset(part) is { } settings)
            constraint = settings.m_RotationConstraint;
        // Only an explicit false refuses; without a manager the comparison with null fails and the
        // layout is shown.
        if (PermisionsManager.Instance?.IsActionAllowed("RotationLayout", constraint) == false) return;
        // NULL shows nothing, nine constraints map to one axis and step each, and any other value
        // gets the three-axis layout. A part with AROUND_Y_45 on a socket that sets AROUND_Y_90
        // therefore gets the 90 degree Y buttons.
        switch (constraint)
        {
            case BuildingPart.RotationConstraint.NULL: break;
            case BuildingPart.RotationConstraint.AROUND_Y_45: SetOneDimension45LayoutActiveY(); break;
            case BuildingPart.RotationConstraint.AROUND_Y_90: SetOneDimension90LayoutActiveY(); break;
            case BuildingPart.RotationConstraint.AROUND_Y_180: SetOneDimension180LayoutActiveY(); break;
            case BuildingPart.RotationConstraint.AROUND_X_45: SetOneDimension45LayoutActiveX(); break;
            case BuildingPart.RotationConstraint.AROUND_X_90: SetOneDimension90LayoutActiveX(); break;
            case BuildingPart.RotationConstraint.AROUND_X_180: SetOneDimension180LayoutActiveX(); break;
            case BuildingPart.RotationConstraint.AROUND_Z_45: SetOneDimension45LayoutActiveZ(); break;
            case BuildingPart.RotationConstraint.AROUND_Z_90: SetOneDimension90LayoutActiveZ(); break;
            case BuildingPart.RotationConstraint.AROUND_Z_180: SetOneDimension180LayoutActiveZ(); break;
            default: SetThreeDimensionsLayoutActive(); break;
        }
    }

    /// <summary>
    /// Hides only the Y layouts; X and Z layouts stay as they are unless
    /// SetNullDimensionLayoutActive ran before.
    /// </summary>
    public void SetThreeDimensionsLayoutActive()
    {
        Set(m_TreeDimensionsLayout, true);
        Set(m_OneDimension45LayoutY, false);
        Set(m_OneDimension90LayoutY, false);
        Set(m_OneDimension180LayoutY, false);
    }

    /// <summary>
    /// In each of these nine setters the first argument is the layout to show, and the other two
    /// are the remaining steps of the same axis.
    /// </summary>
    public void SetOneDimension45LayoutActiveY() => One(m_OneDimension45LayoutY, m_OneDimension90LayoutY, m_OneDimension180LayoutY);
    public void SetOneDimension90LayoutActiveY() => One(m_OneDimension90LayoutY, m_OneDimension45LayoutY, m_OneDimension180LayoutY);
    public void SetOneDimension180LayoutActiveY() => One(m_OneDimension180LayoutY, m_OneDimension45LayoutY, m_OneDimension90LayoutY);
    public void SetOneDimension45LayoutActiveX() => One(m_OneDimension45LayoutX, m_OneDimension90LayoutX, m_OneDimension180LayoutX);
    public void SetOneDimension90LayoutActiveX() => One(m_OneDimension90LayoutX, m_OneDimension45LayoutX, m_OneDimension180LayoutX);
    public void SetOneDimension180LayoutActiveX() => One(m_OneDimension180LayoutX, m_OneDimension45LayoutX, m_OneDimension90LayoutX);
    public void SetOneDimension45LayoutActiveZ() => One(m_OneDimension45LayoutZ, m_OneDimension90LayoutZ, m_OneDimension180LayoutZ);
    public void SetOneDimension90LayoutActiveZ() => One(m_OneDimension90LayoutZ, m_OneDimension45LayoutZ, m_OneDimension180LayoutZ);
    public void SetOneDimension180LayoutActiveZ() => One(m_OneDimension180LayoutZ, m_OneDimension45LayoutZ, m_OneDimension90LayoutZ);

    /// <summary>
    /// The full reset, and the one setter that reaches every layout whatever was shown before.
    /// </summary>
    public void SetNullDimensionLayoutActive()
    {
        foreach (var layout in Layouts()) Set(layout, false);
    }

    /// <summary>
    /// Shows one layout and hides the three-axis one and the two other steps of its axis; the other
    /// axes are not touched.
    /// </summary>
    void One(GameObject? on, GameObject? otherStep, GameObject? thirdStep)
    {
        Set(on, true);
        Set(m_TreeDimensionsLayout, false);
        Set(otherStep, false);
        Set(thirdStep, false);
    }

    /// <summary>
    /// A new layout field must be added here too, or the reset would leave it visible. Unassigned
    /// fields come out as null and are skipped by Set.
    /// </summary>
    GameObject?[] Layouts() => new[]
    {
        m_TreeDimensionsLayout, m_OneDimension45LayoutY, m_OneDimension90LayoutY, m_OneDimension180LayoutY,
        m_OneDimension45LayoutX, m_OneDimension90LayoutX, m_OneDimension180LayoutX,
        m_OneDimension45LayoutZ, m_OneDimension90LayoutZ, m_OneDimension180LayoutZ,
    };

    static void Set(GameObject? layout, bool state)
    {
        if (layout != null) layout.SetActive(state);
    }
}
