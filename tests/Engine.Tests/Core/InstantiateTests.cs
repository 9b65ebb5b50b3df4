/*
 * Pins down what EngineObject.Instantiate does with the state of a copied object. Part covers
 * designer values, private fields and references inside or outside the copied hierarchy, while
 * Holder covers collections, plain objects and shared assets. The tests fill an original, copy it,
 * then compare the two by identity or change one side and look at the other. Activation matters as
 * well: fields must be in place before Awake runs on the copy, and a copy of an inactive object
 * must not wake early.
 */
using System.Numerics;
using Engine.Audio;

namespace Engine.Tests.Core;

public class InstantiateTests : EngineFixture
{
    public class Part : Behaviour
    {
        public int hp = 5;
        public Transform? target;
        public Part? buddy;
        public List<Transform> points = new();
        [Serialized] string secret = "s";
        /// <summary>
        /// Private and without the Serialized attribute, so a copy ends up with the initializer's
        /// value, unlike secret above.
        /// </summary>
        string notCopied = "default";
        public Settings settings = new();
        public bool awokeWithHp;

        public string Secret { get => secret; set => secret = value; }
        public string NotCopied { get => notCopied; set => notCopied = value; }

        /// <summary>
        /// On the original, Awake runs inside AddComponent while hp is still 5, so the flag stays
        /// false there. It can turn true only on a copy whose hp was already 42 when its own Awake
        /// ran.
        /// </summary>
        protected override void Awake() => awokeWithHp = hp == 42;
    }

    [Serializable]
    public class Settings { public float speed = 1f; }

    [Fact]
    public void Copy_keeps_designer_fields_and_remaps_inner_references()
    {
        var outside = new GameObject("outside").transform;
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        child.transform.localPosition = new Vector3(0, 1, 0);
        var p = root.AddComponent<Part>();
        var childPart = child.AddComponent<Part>();
        // The list mixes one transform outside the copied hierarchy with one inside it, so the
        // same list must show both outcomes: the first reference is kept, the second is remapped.
        p.hp = 42; p.target = child.transform; p.buddy = childPart; p.points.Add(outside); p.points.Add(child.transform);
        p.Secret = "changed"; p.NotCopied = "changed"; p.settings.speed = 7f;

        var copy = EngineObject.Instantiate(root, new Vector3(10, 0, 0), Quaternion.Identity);
        var cp = copy.GetComponent<Part>()!;
        var cchild = copy.transform.Find("child")!;

        Assert.Equal("root(Clone)", copy.name);
        Assert.Equal(42, cp.hp);
        Assert.True(cp.awokeWithHp, "fields are set before Awake");
        Assert.Same(cchild, cp.target);
        Assert.Same(cchild.GetComponent<Part>(), cp.buddy);
        Assert.Same(outside, cp.points[0]);
        Assert.Same(cchild, cp.points[1]);
        Assert.NotSame(p.points, cp.points);
        Assert.Equal("changed", cp.Secret);
        Assert.Equal("default", cp.NotCopied);
        Assert.Equal(7f, cp.settings.speed);
        Assert.NotSame(p.settings, cp.settings);
        // The child keeps its local offset (0, 1, 0) and the copied root stands at (10, 0, 0)
        // unrotated, which adds up to (10, 1, 0).
        Assert.Equal(new Vector3(10, 1, 0), cchild.position);
    }

    public class Holder : Behaviour
    {
        public List<int> numbers = new();
        public Bag bag = new();
        public HashSet<Transform> marked = new();
        public Dictionary<string, int> byName = new(StringComparer.OrdinalIgnoreCase);
        public MaterialPropertyBlock block = new();
        public Material? material;
        public AudioClip? clip;
        public GameObject? template;
    }

    /// <summary>A plain object that keeps its contents in a list it never replaces.</summary>
    public class Bag
    {
        /// <summary>
        /// Private and readonly, so the only way to tell whether two bags share this list is to add
        /// through one and count through the other.
        /// </summary>
        readonly List<string> items = new();
        public int Count => items.Count;
        public void Add(string item) => items.Add(item);
    }

    /// <summary>
    /// Five kinds of field times two directions gives ten cases. The flag says whether the copy or
    /// the original is changed, since sharing has to be ruled out from both sides.
    /// </summary>
    public static TheoryData<string, bool> OwnedFields()
    {
        var data = new TheoryData<string, bool>();
        foreach (var field in new[] { "list", "plain object", "set", "dictionary", "property block" })
        {
            data.Add(field, false);
            data.Add(field, true);
        }
        return data;
    }

    /// <summary>
    /// The labels must match the names in OwnedFields. An unknown name changes nothing here, and
    /// the test then fails because the changed side does not report a size of 1.
    /// </summary>
    static void Change(Holder h, string field)
    {
        switch (field)
        {
            case "list": h.numbers.Add(1); break;
            case "plain object": h.bag.Add("a"); break;
            case "set": h.marked.Add(h.transform); break;
            case "dictionary": h.byName["a"] = 1; break;
            case "property block": h.block.SetColor("_Color", Color.red); break;
        }
    }

    static int Size(Holder h, string field) => field switch
    {
        "list" => h.numbers.Count,
        "plain object" => h.bag.Count,
        "set" => h.marked.Count,
        "dictionary" => h.byName.Count,
        _ => h.block.isEmpty ? 0 : 1,
    };

    [Theory]
    [MemberData(nameof(OwnedFields))]
    public void A_copy_owns_the_collections_and_plain_objects_it_holds(string field, bool changeCopy)
    {
        var original = new GameObject("holder").AddComponent<Holder>();
        var copy = EngineObject.Instantiate(original);
        // Both start empty, so after one change the changed side must hold exactly one entry and
        // the other none.
        var (changed, other) = changeCopy ? (copy, original) : (original, copy);

        Change(changed, field);

        Assert.Equal(1, Size(changed, field));
        Assert.Equal(0, Size(other, field));
    }

    [Fact]
    public void A_copied_set_and_dictionary_find_their_remapped_members_and_keep_their_comparer()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var h = root.AddComponent<Holder>();
        h.marked.Add(child.transform);
        h.byName["Crate"] = 3;

        var copy = EngineObject.Instantiate(root).GetComponent<Holder>()!;

        Assert.Contains(copy.transform.Find("child")!, copy.marked);
        Assert.DoesNotContain(child.transform, copy.marked);
        // Remove looks the entry up by hash, so it succeeds only if the remapped transform sits in
        // the set under its own hash and not under that of the original child.
        Assert.True(copy.marked.Remove(copy.transform.Find("child")!));
        // Stored as "Crate" and read as "crate", which works only if the copied dictionary kept
        // the case-insensitive comparer.
        Assert.Equal(3, copy.byName["crate"]);
    }

    [Fact]
    public void Shared_assets_and_outside_objects_stay_shared()
    {
        var h = new GameObject("holder").AddComponent<Holder>();
        h.material = new Material(Color.white);
        h.clip = AudioClip.Create("tone", 4, 1, 4);
        h.template = new GameObject("template");

        var copy = EngineObject.Instantiate(h);

        Assert.Same(h.material, copy.material);
        Assert.Same(h.clip, copy.clip);
        Assert.Same(h.template, copy.template);
    }

    [Fact]
    public void Instantiating_a_component_answers_the_copy_of_that_component()
    {
        var go = new GameObject("a");
        var part = go.AddComponent<Part>();
        var copy = EngineObject.Instantiate(part);
        Assert.NotSame(part, copy);
        Assert.Equal("a(Clone)", copy.gameObject.name);
    }

    [Fact]
    public void Inactive_template_copies_stay_asleep_until_activated()
    {
        var template = new GameObject("t");
        // Deactivated before the component is added, so Awake does not run on the template and its
        // flag is still false when the copy is made.
        template.SetActive(false);
        template.AddComponent<Part>().hp = 42;
        var parent = new GameObject("parent").transform;
        var copy = EngineObject.Instantiate(template, parent);
        var cp = copy.GetComponent<Part>()!;
        Assert.False(cp.awokeWithHp);
        copy.SetActive(true);
        Assert.True(cp.awokeWithHp);
        Assert.Same(parent, copy.transform.parent);
    }
}
