/*
 * Decides from the part's own switches and from its surroundings whether it may be placed,
 * destroyed or edited. The three checks start alike: the switch comes first, then the closest area
 * from the BuildingManager, which must admit the part by its flag or its template list. Placing
 * also looks at the area and socket requirements and at the RestrictedAreaManager, and reports a
 * reason key. Without a BuildingManager the area and socket tests are skipped, so destroying and
 * editing depend on the switch alone.
 */
using Engine;
using Trellmark.Features.Runtime.Buildings.Manager;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>Whether the part may be placed, destroyed or edited at all, and where.</summary>
[BuildingCondition("Building Basics Condition", "", 0)]
public class BuildingBasicsCondition : BuildingCondition
{
    public bool m_CanPlacing = true;
    public bool m_CanDestroying = true;
    public bool m_CanEditing = true;
    public bool m_RequireArea;
    public bool m_RequireSocket;
    public bool m_IgnoreSocket;
    public bool m_IgnoreSaveLoad;
    public bool m_ShowDebugs;

    public bool CanPlacing { get => m_CanPlacing; set => m_CanPlacing = value; }
    public bool CanDestroying { get => m_CanDestroying; set => m_CanDestroying = value; }
    public bool CanEditing { get => m_CanEditing; set => m_CanEditing = value; }
    public bool RequireArea { get => m_RequireArea; set => m_RequireArea = value; }
    public bool RequireSocket { get => m_RequireSocket; set => m_RequireSocket = value; }
    public bool IgnoreSocket { get => m_IgnoreSocket; set => m_IgnoreSocket = value; }
    public bool IgnoreSaveLoad { get => m_IgnoreSaveLoad; set => m_IgnoreSaveLoad = value; }

    void Debug(string line)
    {
        if (m_ShowDebugs) EngineLog.Log(line, this);
    }

    /// <summary>
    /// The first refusal ends the check and decides the reason, so the order of the tests sets
    /// which message wins when several apply.
    /// </summary>
    public override bool CheckPlacingCondition(out string reason)
    {
        var part = GetBuildingPart;
        if (!m_CanPlacing)
        {
            Debug("<b>Trellmark</b> The Building Part cannot be placed.");
            reason = "ui/build_reason_cannot_place";
            return false;
        }

        // Sitting on a MountableSocket lifts the area's template list and the restricted areas,
        // but not m_CanPlacing or the area and socket requirements.
        bool mountSnapped = part != null && part.AttachedBuildingSocket is MountableSocket;
        var manager = BuildingManager.Instance;
        if (manager != null)
        {
            var area = manager.GetClosestBuildingArea(part);
            if (area == null && m_RequireArea)
            {
                Debug("<b>Trellmark</b> The Building Part requires an area to be placed.");
                reason = "ui/build_reason_area_required";
                return false;
            }
            // An area whose flag is false and whose list is empty refuses every part that is not
            // mounted, because the list query returns false for an empty list.
            if (area != null && !area.CanPlacingAnyBuildingParts && !mountSnapped && !area.CanPlacingBuildingPart(part))
            {
                Debug("<b>Trellmark</b> The Building Part cannot be placed in the current area.");
                reason = "ui/warning_build_error_5";
                return false;
            }
            if (m_RequireSocket && (part == null || part.AttachedBuildingSocket == null))
            {
                Debug("<b>Trellmark</b> The Building Part requires a socket to be placed.");
                reason = "ui/warning_build_error_4";
                return false;
            }
        }

        if (!mountSnapped)
        {
            // A missing RestrictedAreaManager restricts nothing. Its refusal shares the key of the
            // area refusal above, so the caller cannot tell the two apart by the reason.
            var restricted = RestrictedAreaManager.Instance;
            if (restricted != null && !restricted.CanPlacingBuildingPart(part))
            {
                reason = "ui/warning_build_error_5";
                return false;
            }
        }

        reason = "";
        return true;
    }

    /// <summary>
    /// Unlike placing, this has no exemption for mounted parts and gives its reason only to the
    /// debug log.
    /// </summary>
    public override bool CheckDestroyCondition()
    {
        if (!m_CanDestroying)
        {
            Debug("<b>Trellmark</b>: The Building Part cannot be destroyed.");
            return false;
        }
        var manager = BuildingManager.Instance;
        // No manager and no nearby area both end as null here, and null means permitted.
        var area = manager != null ? manager.GetClosestBuildingArea(GetBuildingPart) : null;
        if (area != null && !area.CanDestroyingAnyBuildingParts && !area.CanDestroyBuildingPart(GetBuildingPart))
        {
            Debug("<b>Trellmark</b> The Building Part cannot be destroyed in the current area.");
            return false;
        }
        return true;
    }

    public override bool CheckEditingCondition()
    {
        if (!m_CanEditing)
        {
            Debug("<b>Trellmark</b> The Building Part cannot be edited.");
            return false;
        }
        var manager = BuildingManager.Instance;
        var area = manager != null ? manager.GetClosestBuildingArea(GetBuildingPart) : null;
        // The editing flag and list are independent of the other two pairs, so an area can allow
        // destroying a part it does not allow to be edited.
        if (area != null && !area.CanEditingAnyBuildingParts && !area.CanEditingBuildingPart(GetBuildingPart))
        {
            Debug("<b>Trellmark</b> The Building Part cannot be edited in the current area.");
            return false;
        }
        return true;
    }
}
