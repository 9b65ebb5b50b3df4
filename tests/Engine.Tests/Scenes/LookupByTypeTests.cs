/*
 * Compares the engine's lookups by type with Walk, a plain reference search, after each step of a
 * long series of changes. AssertSameAsWalk runs both for several types, with and without inactive
 * objects, and names the step in its failure message. The steps build on one another, so moving or
 * removing one alters what the later ones cover. A second test makes its lookup from inside a
 * destroy hook, which Probe provides.
 */
namespace Engine.Tests.Scenes;

/// <summary>
/// Lookups by type answer what a depth-first walk of the loaded scenes finds, in the walk's order, whatever
/// happened between two calls: objects made and destroyed, moved, turned off, scenes loaded and unloaded.
/// </summary>
public class LookupByTypeTests : EngineFixture
{
    interface IMarked;
    /// <summary>
    /// Wheel derives from Part, so a search for Part must also return wheels. IMarked spans Part
    /// and the unrelated Lamp, so a search by interface has to mix both in walk order.
    /// </summary>
    class Part : Behaviour, IMarked;
    sealed class Wheel : Part;
    sealed class Lamp : Behaviour, IMarked;

    static readonly Type[] Queried = { typeof(Part), typeof(Wheel), typeof(IMarked), typeof(Lamp) };

    // The walk, written out from the public hierarchy: scenes in load order, roots in order, parents before children.
    static List<Component> Walk(Type type, bool includeInactive)
    {
        var found = new List<Component>();
        void Visit(GameObject go)
        {
            // Returning here leaves out the whole branch, which is right because children of an
            // inactive object are not active in the hierarchy either.
            if (!includeInactive && !go.activeInHierarchy) return;
            // Only the type is tested, not whether a behaviour is enabled, so disabled behaviours
            // count as found.
            foreach (var c in go.GetAllComponents())
                if (type.IsInstanceOfType(c)) found.Add(c);
            foreach (var child in go.transform.Children) Visit(child.gameObject);
        }
        foreach (var scene in SceneManager.LoadedScenes)
            foreach (var root in scene.GetRootGameObjects()) Visit(root);
        return found;
    }

    static object[] Find(Type type, bool includeInactive)
    {
        // The type is known only at run time, so the generic method is closed over it through
        // reflection. GetMethod with just a name throws if there are several public overloads, so
        // adding one would break this helper.
        var method = typeof(EngineObject).GetMethod(nameof(EngineObject.FindObjectsByType))!.MakeGenericMethod(type);
        return ((Array)method.Invoke(null, new object[] { includeInactive })!).Cast<object>().ToArray();
    }

    static void AssertSameAsWalk(string step)
    {
        foreach (var type in Queried)
            foreach (var inactive in new[] { false, true })
            {
                var expected = Walk(type, inactive);
                var names = string.Join(", ", expected.Select(c => c.name));
                Assert.True(expected.SequenceEqual(Find(type, inactive).Cast<Component>()),
                    $"after {step}: {type.Name} (inactive {inactive}) should be [{names}], got [{string.Join(", ", Find(type, inactive).Cast<Component>().Select(c => c.name))}]");
                // When the walk finds nothing, FirstOrDefault gives null and the lookup must
                // return null too.
                Assert.Same(expected.FirstOrDefault(), EngineObject.FindFirstObjectByType(type, inactive));
            }
        // Also covers the generic form with its default, which must leave inactive objects out.
        Assert.Same(Walk(typeof(Part), false).FirstOrDefault(), EngineObject.FindFirstObjectByType<Part>());
    }

    static GameObject Make(string name, Transform? parent = null, params Type[] components)
    {
        var go = new GameObject(name, components);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go;
    }

    // Few bystanders make the registry walk for big answers; many make it sort: both must match the walk.
    [Theory]
    [InlineData(0)]
    [InlineData(200)]
    public void Order_and_membership_follow_every_kind_of_change(int bystanders)
    {
        // Bystanders carry none of the queried types, so they change no expected answer. As
        // persistent objects they also outlast the single loads below.
        for (int i = 0; i < bystanders; i++) EngineObject.DontDestroyOnLoad(new GameObject("bystander"));
        SceneManager.SetBuildList(new[]
        {
            new SceneDefinition("hall", s =>
            {
                var bench = Make("bench", null, typeof(Part));
                // Made while its scene unloads: it lands in a scene that is gone, where no walk reaches.
                bench.AddComponent<Probe>().onDestroy = () => Make("straggler", null, typeof(Part));
                Make("bench/wheel", bench.transform, typeof(Wheel), typeof(Lamp));
                Make("hall-lamp", null, typeof(Lamp));
            }),
            new SceneDefinition("yard", s => Make("yard-cart", null, typeof(Wheel), typeof(Part))),
        });
        SceneManager.LoadScene("hall");
        AssertSameAsWalk("loading a scene");

        // Built in an order unlike the walk's: children first, then moved under parents, then reordered.
        var rig = Make("rig");
        var c = Make("rig/c", null, typeof(Part));
        var b = Make("rig/b", null, typeof(Wheel));
        var a = Make("rig/a", null, typeof(Lamp), typeof(Part));
        c.transform.SetParent(rig.transform);
        a.transform.SetParent(rig.transform);
        b.transform.SetParent(rig.transform);
        AssertSameAsWalk("parenting");
        // The children now stand in the order b, c, a, although they were made as c, b, a and
        // parented as c, a, b. Neither creation nor parenting order gives the right answer any
        // more.
        b.transform.SetAsFirstSibling();
        rig.transform.SetAsFirstSibling();
        AssertSameAsWalk("sibling and root order changes");
        a.AddComponent<Wheel>();
        Make("rig/a/deep", a.transform, typeof(Part));
        AssertSameAsWalk("components and objects added");

        // This also hides the Part on the child made just before. The Wheel disabled next must
        // still be found, since lookups go by the object's active state and not by enabled.
        a.SetActive(false);
        b.GetComponent<Wheel>()!.enabled = false;
        AssertSameAsWalk("an object deactivated and a behaviour disabled");
        // The object leaves its parent while inactive and becomes an active root, so switching rig
        // off afterwards must hide only what is still under rig.
        a.transform.SetParent(null);
        a.SetActive(true);
        rig.SetActive(false);
        AssertSameAsWalk("reactivated elsewhere while its old parent went off");
        rig.SetActive(true);

        // Covers both ways of destroying: this one acts at once, while the component destroyed
        // next needs the frame that follows.
        EngineObject.DestroyImmediate(c);
        EngineObject.Destroy(a.GetComponent<Part>());
        Runtime.Frame();
        AssertSameAsWalk("an object and a component destroyed");
        // The destroy is still pending at the next check, so rig and its children must still be
        // found; they may vanish only after the frame.
        EngineObject.Destroy(rig);
        var copy = EngineObject.Instantiate(a);
        copy.transform.SetSiblingIndex(0);
        AssertSameAsWalk("a destroy still pending and a copy made");
        Runtime.Frame();
        AssertSameAsWalk("the pending destroy done");

        var kept = Make("kept", null, typeof(Part));
        EngineObject.DontDestroyOnLoad(kept);
        SceneManager.LoadScene("yard", LoadSceneMode.Additive);
        AssertSameAsWalk("a second scene loaded beside the first");
        // The copy keeps its components but changes scenes, so its results have to move to the
        // second scene's place in the order.
        SceneManager.MoveGameObjectToScene(copy, SceneManager.GetSceneByName("yard")!);
        AssertSameAsWalk("an object moved to the other scene");
        SceneManager.UnloadSceneAsync(SceneManager.GetSceneByName("hall")!);
        // Unloading is asynchronous and finishes within these frames. It also destroys the bench,
        // whose hook makes the straggler.
        Runtime.Frames(2);
        AssertSameAsWalk("the first scene unloaded");
        SceneManager.LoadScene("hall");
        AssertSameAsWalk("a single load over everything but the kept object");
        // Does not depend on Walk: if walk and lookup both missed the persistent object, the
        // comparison above would still pass.
        Assert.Contains(kept.GetComponent<Part>(), EngineObject.FindObjectsByType<Part>());
    }

    [Fact]
    public void A_lookup_made_during_a_destroy_hook_still_sees_what_the_walk_sees()
    {
        var seen = new List<string>();
        var holder = Make("holder", null, typeof(Part));
        Make("holder/child", holder.transform, typeof(Part));
        Make("other", null, typeof(Part));
        holder.AddComponent<Probe>().onDestroy = () =>
            seen.AddRange(EngineObject.FindObjectsByType<Part>(includeInactive: true).Select(p => p.name));

        // The hook runs inside this call, so seen is already filled when it returns.
        EngineObject.DestroyImmediate(holder);

        Assert.Equal(Walk(typeof(Part), true).Select(p => p.name), new[] { "other" });
        // While the hook runs, the holder and its child are still in place, so the lookup lists
        // all three; after the call the walk finds only the third object.
        Assert.Equal(new[] { "holder", "holder/child", "other" }, seen);
    }

    sealed class Probe : Behaviour
    {
        /// <summary>
        /// Null until a test assigns it after adding the component, hence the conditional call.
        /// </summary>
        public Action? onDestroy;
        protected override void OnDestroy() => onDestroy?.Invoke();
    }
}
