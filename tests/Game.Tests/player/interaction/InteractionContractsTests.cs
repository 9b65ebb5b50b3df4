/*
 * Tests the basic contracts between interactables and abilities: names, visibility, interface
 * types, action words, the interact event, cached component lookups and interact points. The tests
 * use the objects directly, without a finder or communicator, calling OnInterfaceFound,
 * OnInterfaceLost and InteractWith themselves. Small nested classes override one answer each or
 * expose a protected method, so that a test can vary just that.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;

namespace Game.Tests.player.interaction;

public class InteractionContractsTests : GameFixture
{
    sealed class CarriableTarget : Interactable
    {
        public override Type InterfaceType() => typeof(Carriable);
    }

    /// <summary>
    /// Supplies its own action word, which must win over the ability's word while this target is
    /// paired.
    /// </summary>
    sealed class WordTarget : Interactable
    {
        public override string actionName => "Press";
    }

    /// <summary>
    /// Makes the ability's inherited GetComponent lookup callable from a test.
    /// </summary>
    sealed class CachingAbility : InteractAbility
    {
        public T? Lookup<T>(IInteractable target) where T : class => GetComponent<T>(target);
    }

    [Theory]
    [InlineData(true, "Steel wall", "Steel wall")]
    [InlineData(true, "", "Panel")]
    [InlineData(false, "", "Panel")]
    public void NameIsFilledFromTheNearestBuildingPart(bool withPart, string partName, string expected)
    {
        // The part sits on the parent and the interactable on the child, so the name has to be
        // searched for up the hierarchy. Without a part the object's own name, "Panel", is used.
        var parent = new GameObject("Part");
        if (withPart) parent.AddComponent<BuildingPart>().m_GeneralSettings.m_Name = partName;
        var child = new GameObject("Panel");
        child.transform.SetParent(parent.transform, false);
        var interactable = child.AddComponent<Interactable>();
        Assert.Equal(expected, interactable.interfaceName);
    }

    [Fact]
    public void OwnNameIsKeptOverThePartName()
    {
        var go = new GameObject("Panel");
        go.AddComponent<BuildingPart>().m_GeneralSettings.m_Name = "Part name";
        // Inactive while the name is set, so the interactable wakes with "own" already in place
        // and must not overwrite it with the part's name.
        go.SetActive(false);
        var interactable = go.AddComponent<Interactable>();
        interactable.interactableName = "own";
        go.SetActive(true);
        Assert.Equal("own", interactable.interfaceName);
    }

    [Fact]
    public void DisabledAndDestroyedInteractablesAreNotVisible()
    {
        var a = new GameObject("A").AddComponent<Interactable>();
        var b = new GameObject("B").AddComponent<Interactable>();
        Assert.True(a.Visible);
        a.enabled = false;
        // Destruction takes effect by the end of the frame, hence the frame below. Visible must
        // then answer false on the destroyed component instead of throwing.
        EngineObject.Destroy(b);
        Runtime.Frames(1);
        Assert.False(a.Visible);
        Assert.False(b.Visible);
    }

    [Fact]
    public void ProviderStandsForItsProvidedInteractableOnlyWhenItHasOne()
    {
        var provider = new GameObject("Handle").AddComponent<InteractableProvider>();
        // With nothing provided, the provider is its own target and answers with its own name and
        // type.
        Assert.Same(provider, provider.Interface);
        Assert.Equal("Handle", provider.interfaceName);
        Assert.Equal(typeof(Interactable), provider.InterfaceType());

        var provided = new GameObject("Box").AddComponent<CarriableTarget>();
        // From here identity, name, type and visibility are all answered by the provided object,
        // so disabling that object hides the provider too.
        provider.providedInterface = provided;
        Assert.Same(provided, provider.Interface);
        Assert.Equal("Box", provider.interfaceName);
        Assert.Equal(typeof(Carriable), provider.InterfaceType());
        provided.enabled = false;
        Assert.False(provider.Visible);
    }

    [Fact]
    public void ActionNameDependsOnTheTargetsType()
    {
        var ability = new GameObject("P").AddComponent<InteractAbility>();
        ability._actionName = "Use";
        Assert.Equal("Use", ability.actionName);

        ability.OnInterfaceFound(new GameObject("Plain").AddComponent<Interactable>());
        // A plain target offers no word of its own, so the ability's "Use" remains.
        Assert.Equal("Use", ability.actionName);

        ability.OnInterfaceFound(new GameObject("Word").AddComponent<WordTarget>());
        Assert.Equal("Press", ability.actionName);

        ability.OnInterfaceFound(new GameObject("Box").AddComponent<CarriableTarget>());
        Assert.Equal("", ability.actionName);

        // Lost clears the pairing whichever target it names.
        ability.OnInterfaceLost(new GameObject("Other").AddComponent<Interactable>());
        Assert.Equal("Use", ability.actionName);
    }

    [Fact]
    public void InteractWithRaisesTheTargetsEventAndCompletesAlsoWithoutTarget()
    {
        var ability = new GameObject("P").AddComponent<InteractAbility>();
        int done = 0;
        // Having no target is still a success, and the callback runs, so a caller waiting for
        // completion is not left hanging.
        Assert.True(ability.InteractWith(null, () => done++));
        Assert.Equal(1, done);

        var target = new GameObject("T").AddComponent<Interactable>();
        IInteractAbility? received = null;
        target.onInteract.AddListener(a => received = a);
        Assert.True(ability.InteractWith(target, () => done++));
        // The event passes the ability itself, so the target knows who interacted with it.
        Assert.Same(ability, received);
        Assert.Equal(2, done);
    }

    [Fact]
    public void ComponentCacheIsNeverRefreshed()
    {
        var ability = new GameObject("P").AddComponent<CachingAbility>();
        var target = new GameObject("T").AddComponent<Interactable>();
        Assert.Null(ability.Lookup<Rigidbody>(target));
        target.gameObject.AddComponent<Rigidbody>();
        // The first miss was remembered, so the Rigidbody added since stays unseen. Code that adds
        // components to a target later cannot rely on this lookup.
        Assert.Null(ability.Lookup<Rigidbody>(target));
        // Another type on the same target is looked up separately and is not affected by the
        // remembered miss.
        Assert.Same(target, ability.Lookup<Interactable>(target));
    }

    [Fact]
    public void InteractPointIsTheSetPointElseTheObject()
    {
        var provider = new GameObject("Seat").AddComponent<InteractPointProvider>();
        provider.transform.position = new Vector3(1, 0, 2);
        // Without a set point the object's own position is returned, not the position passed in.
        Assert.Equal(new Vector3(1, 0, 2), provider.GetInteractPoint(Vector3.Zero));
        var point = new GameObject("Point").transform;
        point.position = new Vector3(5, 0, 5);
        provider.interactPoint = point;
        Assert.Equal(new Vector3(5, 0, 5), provider.GetInteractPoint(Vector3.Zero));
    }
}
