using Engine;
using Keldra.Interactions;
using Newtonsoft.Json.Linq;
using Quabo.Scenes.Building;
using Quabo.Scenes.BuildingControls;

namespace Quabo.Scenes.Tests.Content;

/// <summary>Every term the shipped play scene and the part templates name has its text in every shipped language.</summary>
public class LocalizationKeysTests : ScenesFixture
{
    static readonly string[] Languages = { "English", "Russian" };

    static JObject Terms(string language) =>
        (JObject)JObject.Parse(File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Localization", language + ".json")))["terms"]!;

    /// <summary>The terms the objects under these roots show: names of what can be aimed at, labels, crewmates, parts.</summary>
    static void Collect(IEnumerable<GameObject> roots, Dictionary<string, string> into)
    {
        foreach (var root in roots)
        {
            foreach (var i in root.GetComponentsInChildren<Interactable>(true))
            {
                if (i is Teammate t) Add(into, t.nameLoc, t.name);
                // A plain interactable without a name shows its object's name, which is no term.
                else Add(into, i.interactableName, i.name);
            }
            foreach (var l in root.GetComponentsInChildren<LocalizedLabel>(true)) Add(into, l.key, l.name);
            foreach (var part in root.GetComponentsInChildren<BuildingPart>(true))
            {
                var g = part.m_GeneralSettings;
                Add(into, g.m_Name, part.name);
                Add(into, g.m_locKeyTitle, part.name);
                Add(into, g.m_locKeyPartName, part.name);
                Add(into, g.m_locKeySmallDesc, part.name);
                foreach (var d in g.m_locKeyLongDesc) Add(into, d.LocKey, part.name);
            }
        }
    }

    static void Add(Dictionary<string, string> into, string? key, string where)
    {
        if (!string.IsNullOrEmpty(key)) into.TryAdd(key, where);
    }

    [Fact]
    public void Every_term_the_laboratory_its_crew_and_the_catalogue_name_has_english_and_russian_text()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        Runtime.Frames(5);
        var keys = new Dictionary<string, string>(StringComparer.Ordinal);
        Collect(SceneManager.AllObjects().Where(o => o.transform.parent == null), keys);
        Collect(PartTemplateBuilder.Catalogue().Select(p => p.gameObject), keys);
        // The level's own items, which the test gun is one of, are named by their terms.
        Assert.Contains("items/test_gun", keys.Keys);
        Assert.Contains("items/flask", keys.Keys);

        var missing = new List<string>();
        foreach (var language in Languages)
        {
            var terms = Terms(language);
            missing.AddRange(keys.Where(k => string.IsNullOrEmpty((string?)terms[k.Key])).Select(k => $"{language}: {k.Key} ({k.Value})"));
        }
        Assert.True(missing.Count == 0, "missing terms: " + string.Join(", ", missing));
    }
}
