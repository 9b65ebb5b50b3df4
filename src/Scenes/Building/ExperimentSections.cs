/*
 * Builds an experiment zone on a part from its "experimentZone" settings. Zone checks the settings
 * and turns each step into an ExperimentStep with filters and slots, where Slot makes either a
 * marker under the zone, a reference to a mount slot of an earlier step, or both. Marking then
 * lays out the visible sheet and its corner cones, and Handler adds a component chosen by the
 * handler's kind. Each level of the JSON has its own key list, so a misspelt setting stops the
 * build with a TemplateException.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>
/// The "experimentZone" section of a zone part: its id, the marking's size, the steps with their filters and slots
/// (a local pose under the zone, or a mount slot of a part placed earlier) and an optional handler.
/// </summary>
static class ExperimentSections
{
    static readonly string[] ZoneKeys = { "zoneID", "size", "steps", "handler" };
    static readonly string[] StepKeys = { "filters", "slots" };
    static readonly string[] SlotKeys = { "position", "rotation", "slotID" };
    static readonly string[] HandlerKeys = { "kind", "target", "massScale", "dummy", "seat" };
    static readonly Color Sheet = new(0.30f, 0.75f, 1f, 0.35f);
    static readonly Color Cone = new(1f, 0.55f, 0.12f, 1f);

    public static void Zone(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"experimentZone\" is not an object");
        Check(json, ZoneKeys, "the experiment zone");
        var zone = part.gameObject.AddComponent<ExperimentZone>();
        // A missing or null id becomes empty text, so the next line refuses it together with an id
        // written as "".
        zone.zoneID = (string?)json["zoneID"] ?? "";
        if (zone.zoneID.Length == 0) throw new TemplateException("the experiment zone has no \"zoneID\"");
        var size = TemplateJson.Numbers(json, "size", Limits.Positive, 2, new[] { 1f, 1f });
        if (size.Count != 2) throw new TemplateException("the experiment zone's \"size\" is not [width, depth]");

        if (json["steps"] is not JArray steps || steps.Count == 0) throw new TemplateException("the experiment zone has no steps");
        // A step's number is its place in the list, counted from 0, so reordering the steps
        // changes what each "slotID" refers to.
        for (int s = 0; s < steps.Count; s++)
        {
            var stepJson = steps[s] as JObject ?? throw new TemplateException($"step {s} of the experiment zone is not an object");
            Check(stepJson, StepKeys, $"step {s} of the experiment zone");
            var step = new ExperimentStep { stepInd = s };
            // Without "filters" the step keeps an empty list, which is not an error here.
            step.filters.AddRange(stepJson["filters"]?.ToObject<string[]>() ?? Array.Empty<string>());
            if (stepJson["slots"] is JArray slots)
                for (int j = 0; j < slots.Count; j++)
                    step.slots.Add(Slot(part, s, j, slots[j] as JObject ?? throw new TemplateException($"slot {j} of step {s} is not an object"), steps.Count));
            zone.steps.Add(step);
        }
        Marking(part.transform, new Vector2(size[0], size[1]));
        // Leaving the handler out is allowed, but a JSON null is not: it passes the pattern and
        // then fails the cast to an object.
        if (json["handler"] is { } handler) Handler(part, handler as JObject ?? throw new TemplateException("the experiment zone's handler is not an object"));
    }

    /// <summary>
    /// A slot can carry a mount reference, a marker or both. The indices s and j serve the
    /// messages, the marker's name and the limit on earlier steps.
    /// </summary>
    static ExperimentStep.SlotSettings Slot(BuildingPart part, int s, int j, JObject json, int stepCount)
    {
        Check(json, SlotKeys, $"slot {j} of step {s}");
        var slot = new ExperimentStep.SlotSettings();
        if (json["slotID"] is JArray id)
        {
            if (id.Count != 3) throw new TemplateException($"slot {j} of step {s}: \"slotID\" is not [step, slot, mount slot]");
            // The step number may run from 1 to s - 1: step 3 can name 1 or 2, and step 2 only 1.
            // For steps 0 and 1 the upper limit is held at 1 so that it does not drop below the
            // lower one, and the next line then refuses them.
            slot.slotID = new Vector3Int(TemplateJson.Whole(id[0], 1, s - 1 < 1 ? 1 : s - 1), TemplateJson.Whole(id[1], 0), TemplateJson.Whole(id[2], 0));
            if (s <= 1) throw new TemplateException($"slot {j} of step {s} names a mount slot, but no earlier step holds parts");
        }
        // A slot with only a "slotID" gets no marker. One with no settings at all gets a marker at
        // the zone's origin.
        if (json["position"] != null || json["rotation"] != null || json["slotID"] == null)
        {
            var marker = new GameObject($"Slot {s}_{j}");
            marker.transform.SetParent(part.transform, false);
            marker.transform.localPosition = TemplateJson.Vector(json["position"], Vector3.Zero);
            marker.transform.localRotation = QuaternionUtil.Euler(TemplateJson.Vector(json["rotation"], Vector3.Zero));
            slot.slot = marker;
        }
        return slot;
    }

    // A flat sheet of the zone's size with a cone at each corner, lying in the sheet's own plane.
    static void Marking(Transform zone, Vector2 size)
    {
        var holder = new GameObject("ExperimentZonePlane");
        holder.transform.SetParent(zone, false);
        // A quarter turn about x lays the holder's xy plane flat, so the size's X runs along the
        // zone's width and its Y along the depth.
        holder.transform.localRotation = QuaternionUtil.Euler(new Vector3(90f, 0f, 0f));
        var plane = holder.AddComponent<ExperimentZonePlane>();
        var sheet = Primitives.Create(PrimitiveType.Cube, Sheet, "Sheet");
        sheet.transform.SetParent(holder.transform, false);
        sheet.transform.localScale = new Vector3(size.X, size.Y, 0.005f);
        plane.plane = sheet.transform;
        // The corners all start at the holder's origin; only their order in the list and their
        // names tell them apart here.
        for (int i = 0; i < 4; i++)
        {
            var corner = new GameObject("Cone " + i);
            corner.transform.SetParent(holder.transform, false);
            var cone = Primitives.Create(PrimitiveType.Cylinder, Cone, "Cone");
            cone.transform.SetParent(corner.transform, false);
            // Upright in the level: the sheet's −z is up.
            cone.transform.localRotation = QuaternionUtil.Euler(new Vector3(-90f, 0f, 0f));
            // The lift is on the cone and not on its corner, so the corner can move within the
            // sheet's plane while the cone keeps its height.
            cone.transform.localPosition = new Vector3(0f, 0f, -0.12f);
            cone.transform.localScale = new Vector3(0.12f, 0.12f, 0.12f);
            plane.cones.Add(corner.transform);
        }
        plane.size = size;
        // Called last, when the sheet, the four corners and the size are all set on the plane.
        plane.UpdateSize(true);
    }

    static void Handler(BuildingPart part, JObject json)
    {
        // One key list serves both kinds, so a "seat" given to a "mass" handler passes this check
        // and is simply not read.
        Check(json, HandlerKeys, "the experiment zone's handler");
        // A missing kind is null, matches no case and ends in the error below.
        switch ((string?)json["kind"])
        {
            case "mass":
                var mass = part.gameObject.AddComponent<MassScaleExperimentHandler>();
                mass.targetIdentifier = (string?)json["target"] ?? "";
                mass.massScale = TemplateJson.Number(json, "massScale", 0.2f, Limits.Positive);
                break;
            case "dummy":
                var dummy = part.gameObject.AddComponent<DummyExperimentHandler>();
                dummy.dummyIdentifier = (string?)json["dummy"] ?? "";
                dummy.sofaIdentifier = (string?)json["seat"] ?? "";
                break;
            default:
                throw new TemplateException($"the experiment zone's handler has an unknown kind \"{json["kind"]}\"");
        }
    }

    static void Check(JObject json, string[] keys, string what)
    {
        foreach (var (key, _) in json)
            if (Array.IndexOf(keys, key) < 0) throw new TemplateException($"{what} has no setting \"{key}\"");
    }
}
