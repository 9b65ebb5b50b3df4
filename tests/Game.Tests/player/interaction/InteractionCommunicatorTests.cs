/*
 * Tests how InteractionCommunicator pairs the player's abilities with visible targets and binds
 * the pairs to buttons. A test adds Probe abilities, calls Begin to add the communicator, and then
 * feeds it targets through See, which stands in for the finder's report and runs a frame so that
 * the entries in PairsInfo are rebuilt. Results are read as compact strings from Entries, from the
 * events each Probe records, and from the count of list changes. The last test adds the building
 * placer and its controller, which limit the abilities in build mode.
 */
using Engine;
using Keldra.Interactions;

namespace Game.Tests.player.interaction;

public class InteractionCommunicatorTests : GameFixture
{
    /// <summary>
    /// Answers Carriable as its interface type, so it can be paired with abilities that ask for
    /// Carriable without being one itself.
    /// </summary>
    sealed class CarriableTarget : Interactable
    {
        public override Type InterfaceType() => typeof(Carriable);
    }

    /// <summary>An ability whose answers a test sets, recording what it is told.</summary>
    class Probe : InteractAbility
    {
        /// <summary>
        /// The type of target this ability wants; null makes it an ability that is offered without
        /// a target.
        /// </summary>
        public Type? type = typeof(Interactable);
        /// <summary>
        /// usable drives CanUse, which decides whether the entry gets a button. accepts is the
        /// answer to a press, and false passes the press on to the next ability.
        /// </summary>
        public bool usable = true, accepts = true;
        public string label = "";
        public readonly List<string> events = new();
        protected override Type? typeOfInterface => type;
        public override bool CanUse(IInteractable? interf, out string notUseReason)
        {
            notUseReason = usable ? "" : "busy";
            return usable;
        }
        public override bool InteractWith(IInteractable? interf, Action? onDone)
        {
            events.Add("press " + Label(interf));
            return accepts;
        }
        public override void OnInterfaceFound(IInteractable interf) { base.OnInterfaceFound(interf); events.Add("found " + Label(interf)); }
        public override void OnInterfaceLost(IInteractable? interf) { base.OnInterfaceLost(interf); events.Add("lost " + Label(interf)); }
        /// <summary>
        /// Writes "none" for a missing target, so a loss reported without a target can still be
        /// recognised in events.
        /// </summary>
        static string Label(IInteractable? i) => i?.interfaceName ?? "none";
    }

    sealed class Selector : SelectExecuterAbility { }

    readonly GameObject player = new("Player");
    InteractionCommunicator communicator = null!;
    int listChanges;

    /// <summary>
    /// Adds one Probe to the shared player. Passing no keys gives an ability that can be paired but
    /// never bound to a button.
    /// </summary>
    Probe Ability(string name, int priority, params string[] keys)
    {
        var a = player.AddComponent<Probe>();
        a.label = name;
        a._priority = priority;
        a._posibleInputKeys = keys;
        return a;
    }

    /// <summary>
    /// Called once the abilities are on the player. The listener is attached after the communicator
    /// is added, so listChanges counts from that point, the first frame included.
    /// </summary>
    void Begin()
    {
        communicator = player.AddComponent<InteractionCommunicator>();
        communicator.onListChanged.AddListener(() => listChanges++);
        Runtime.Frames(1);
    }

    static T Target<T>(string name, int priority = 0) where T : Interactable
    {
        var t = new GameObject(name).AddComponent<T>();
        t._priority = priority;
        return t;
    }

    /// <summary>
    /// Replaces the whole set of visible targets; calling it without arguments means that nothing
    /// is seen any more.
    /// </summary>
    void See(params IInteractable[] targets)
    {
        communicator.OnInteractablesChanged(targets);
        Runtime.Frames(1);
    }

    /// <summary>
    /// Formats each entry as ability:target:button, with "-" for no target and "x" for no button.
    /// The cast means it works only while all listed abilities are Probes.
    /// </summary>
    string[] Entries() => communicator.PairsInfo.Select(e => ((Probe)e.Ability).label + ":" + (e.Interactable?.interfaceName ?? "-") + ":" + (e.ButtonName ?? "x")).ToArray();

    [Fact]
    public void PairsByTypeAndSortsByAbilityThenTargetPriority()
    {
        var take = Ability("Take", 3, "Act");
        take.type = typeof(Carriable);
        var use = Ability("Use", 5, "Act", "Activate");
        var free = Ability("Jump", 5, "Jump");
        free.type = null;
        Begin();
        See(Target<Interactable>("Panel", 2), Target<CarriableTarget>("Box", 1));

        // Use and Jump share priority 5, and Use comes first because its target has priority 2
        // while Jump has none. Use has two keys and so two entries. Take has priority 3 and comes
        // last, paired with Box through its Carriable type.
        Assert.Equal(new[] { "Use:Panel:Act", "Use:Panel:Activate", "Jump:-:Jump", "Take:Box:Act" }, Entries());
        Assert.Same(use, communicator.GetFirstAbility("Act"));
        Assert.Equal("Box", communicator.GetFirstInterface(take, true)!.interfaceName);
        Assert.Equal(new[] { "found Box" }, take.events);
        // An ability without a target type is listed but is never told that something was found.
        Assert.Empty(free.events);
    }

    [Fact]
    public void PressGoesToTheFirstAcceptingAbilityInTheSameFrame()
    {
        var high = Ability("High", 5, "Act");
        var low = Ability("Low", 3, "Act");
        Begin();
        See(Target<Interactable>("Panel"));

        // No frame runs between the press and the assertion, so the communicator must react to the
        // input at once.
        CrossPlatformInput.InputManager.SetButtonDown("Act");
        Assert.Equal(new[] { "found Panel", "press Panel" }, high.events);
        Assert.DoesNotContain("press Panel", low.events);

        // The same press now goes first to High, which declines, and then on to Low.
        high.accepts = false;
        communicator.OnButtonDown("Act");
        Assert.Contains("press Panel", low.events);

        low.events.Clear();
        // No ability has this key, so the press must reach nobody.
        communicator.OnButtonDown("Info");
        Assert.DoesNotContain("press Panel", low.events);
    }

    [Fact]
    public void RefusedAbilityHasOneEntryWithoutButton()
    {
        var refused = Ability("Refused", 5, "Act");
        refused.usable = false;
        Begin();
        See(Target<Interactable>("Panel"));

        // A refused ability stays listed with its reason, so that it can be shown, but has no
        // button and cannot be triggered.
        Assert.Equal(new[] { "Refused:Panel:x" }, Entries());
        Assert.Equal("busy", communicator.PairsInfo[0].NotUseReason);
        Assert.Null(communicator.GetFirstAbility("Act"));
        // The refused entry can still be found by target type, unlike the lookup by button above.
        Assert.True(communicator.HaveInterface<Interactable>(out var found, out var ability, ""));
        Assert.Same(refused, ability);
        Assert.Equal("Panel", found!.interfaceName);
        communicator.OnButtonDown("Act");
        Assert.DoesNotContain("press Panel", refused.events);
    }

    [Fact]
    public void HiddenTargetsDisabledAbilitiesAndKeylessAbilitiesArePairedButNotBound()
    {
        var keyless = Ability("Keyless", 5);
        var disabled = Ability("Disabled", 4, "Act");
        disabled.enabled = false;
        var forHidden = Ability("Hidden", 3, "Act");
        forHidden.type = typeof(Carriable);
        Begin();
        var hidden = Target<CarriableTarget>("Box");
        hidden.enabled = false;
        See(Target<Interactable>("Panel"), hidden);

        Assert.Empty(Entries());
        // The found events prove that pairing took place in all three cases, so the empty entry
        // list comes from the binding step.
        Assert.Equal(new[] { "found Panel" }, keyless.events);
        Assert.Equal(new[] { "found Panel" }, disabled.events);
        Assert.Equal(new[] { "found Box" }, forHidden.events);
    }

    [Fact]
    public void FoundAndLostFollowTheTarget()
    {
        var use = Ability("Use", 5, "Act");
        Begin();
        var a = Target<Interactable>("A");
        var b = Target<Interactable>("B");
        See(a);
        // Seeing the same target again must not repeat the found event. On the switch from A to B
        // the loss is reported before the new find.
        See(a);
        See(b);
        See();
        Assert.Equal(new[] { "found A", "lost A", "found B", "lost B" }, use.events);
    }

    [Fact]
    public void ChangeReportComparesCountAbilitiesAndTargetsButNotTheUsableFlag()
    {
        var use = Ability("Use", 5, "Act");
        Begin();
        var panel = Target<Interactable>("Panel");
        See(panel);
        int after = listChanges;

        // A finder report that leaves the entries as they were is still a change, once.
        See(panel);
        Assert.Equal(after + 1, listChanges);
        Runtime.Frames(2);
        Assert.Equal(after + 1, listChanges);

        // The entry loses its button and gains a reason, but ability, target and count stay the
        // same, so no change is reported.
        use.usable = false;
        Runtime.Frames(1);
        Assert.Equal(after + 1, listChanges);

        // A disabled ability has no entry, so the count drops from 1 to 0 and that is reported.
        use.enabled = false;
        Runtime.Frames(1);
        Assert.Equal(after + 2, listChanges);
    }

    /// <summary>
    /// The last two rows differ only in checkCanUse: the refused box counts as a pair when use is
    /// not checked and does not when it is.
    /// </summary>
    public static TheoryData<Type, string, bool, bool, bool> PairCases => new()
    {
        // type, button, ignoreVisible, checkCanUse, expected (the usable panel is bound to "Act", the box is refused)
        { typeof(Interactable), "Act", false, true, true },
        { typeof(IInteractable), "Act", false, true, true },
        { typeof(Carriable), "Act", false, true, false },
        { typeof(Interactable), "Info", false, true, false },
        { typeof(Carriable), null!, false, false, true },
        { typeof(Carriable), null!, false, true, false },
    };

    [Theory]
    [MemberData(nameof(PairCases))]
    public void HavePairMatchesTypeButtonVisibilityAndUse(Type type, string button, bool ignoreVisible, bool checkCanUse, bool expected)
    {
        Ability("Use", 5, "Act");
        var take = Ability("Take", 3, "Act");
        take.type = typeof(Carriable);
        take.usable = false;
        Begin();
        See(Target<Interactable>("Panel"), Target<CarriableTarget>("Box"));
        Assert.Equal(expected, communicator.HavePair(type, button, ignoreVisible, checkCanUse));
    }

    [Fact]
    public void HavePairSkipsAnInvisibleTargetUnlessToldToIgnoreIt()
    {
        Ability("Use", 5, "Act");
        Begin();
        var panel = Target<Interactable>("Panel");
        See(panel);
        // Hidden after this frame's entries were made: the entry stays until the next frame.
        panel.enabled = false;
        // The entry still exists, so only the target's visibility, read at the moment of the call,
        // makes the difference between these two answers.
        Assert.False(communicator.HavePair(typeof(Interactable), "Act", false, true));
        Assert.True(communicator.HavePair(typeof(Interactable), "Act", true, true));
    }

    [Theory]
    [InlineData("Act", true, "Panel")]
    [InlineData("", true, "Panel")]
    [InlineData("Jump", true, null)]
    [InlineData("Info", false, null)]
    public void HaveInterfaceFindsTheFirstQualifyingEntry(string button, bool expected, string? target)
    {
        // Offered without a target, so the "Jump" row succeeds while the returned target is null.
        // Callers must not take true to mean that there is a target.
        var free = Ability("Jump", 1, "Jump");
        free.type = null;
        Ability("Use", 5, "Act");
        Begin();
        See(Target<Interactable>("Panel"));
        Assert.Equal(expected, communicator.HaveInterface<Interactable>(out var found, out var ability, button));
        Assert.Equal(target, found?.interfaceName);
        Assert.Equal(expected, ability != null);
    }

    [Fact]
    public void BuildModeWithoutPreviewOffersOnlySelectionAndShowcase()
    {
        var placer = new GameObject("BuildingPlacer").AddComponent<BuildingPlacer>();
        var use = Ability("Use", 5, "Act");
        var free = Ability("Fly", 4, "Fly");
        free.type = null;
        var select = player.AddComponent<Selector>();
        select._posibleInputKeys = new[] { "Act" };
        player.AddComponent<InteractionCommunicatorController>();
        communicator = player.AddComponent<InteractionCommunicator>();
        // The controller is added before the communicator exists, so the link is set by hand.
        player.GetComponent<InteractionCommunicatorController>()!.interactionCommunicator = communicator;
        Runtime.Frames(1);
        var mate = Target<Teammate>("Teammate");
        mate.teamateID = "Teammate";
        See(mate);
        // One entry each for Use, Fly and the selector.
        Assert.Equal(3, communicator.PairsInfo.Count);

        placer.ChangeBuildMode(BuildingPlacer.BuildMode.PLACE, false);
        Runtime.Frames(1);
        Assert.Same(select, communicator.PairsInfo.Single().Ability);
        // Leaving build mode's allowed set counts as a loss even for an ability that had no
        // target, which is why it receives null.
        Assert.Equal("lost none", free.events[^1]);
        Assert.Equal("lost Teammate", use.events[^1]);

        // With a preview in hand the restriction is lifted, though the mode is still PLACE;
        // clearing the preview below brings it back.
        placer.SetCurrentPreview(new GameObject("Wall").AddComponent<BuildingPart>());
        Runtime.Frames(1);
        Assert.Equal(3, communicator.PairsInfo.Count);

        placer.SetCurrentPreview(null);
        Runtime.Frames(1);
        Assert.Single(communicator.PairsInfo);

        placer.ChangeBuildMode(BuildingPlacer.BuildMode.NONE, false);
        Runtime.Frames(1);
        Assert.Equal(3, communicator.PairsInfo.Count);
    }
}
