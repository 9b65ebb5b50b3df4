using System.Numerics;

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
        string notCopied = "default";
        public Settings settings = new();
        public bool awokeWithHp;

        public string Secret { get => secret; set => secret = value; }
        public string NotCopied { get => notCopied; set => notCopied = value; }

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
        Assert.Equal(new Vector3(10, 1, 0), cchild.position);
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
