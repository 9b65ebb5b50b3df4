/*
 * Covers four small UI helpers: NotificationMark, SafeAreaUtility, ComponentDisabler and
 * PassEvents. Notification marks form a tree in which SetState updates a badge and passes the
 * change up through the parents, while writing State directly bypasses all of that. The other
 * tests check rectangle arithmetic for simulated cutouts, and how the remaining helpers treat
 * missing or destroyed objects.
 */
using Engine;

namespace Game.Tests.Core.Utils;

public class UiHelpersTests : GameFixture
{
    /// <summary>
    /// The badge is a separate object that starts inactive, so its activeSelf shows what the mark
    /// has done. The parent is assigned after the component is added, before any frame has run.
    /// </summary>
    static NotificationMark Mark(string name, NotificationMark? parent = null)
    {
        var go = new GameObject(name);
        var badge = new GameObject(name + "-badge");
        badge.SetActive(false);
        var m = go.AddComponent<NotificationMark>();
        m.notificationMark = badge;
        m.parent = parent;
        return m;
    }

    [Fact]
    public void Parent_lights_while_any_child_is_lit_and_the_grandparent_follows()
    {
        var grand = Mark("grand");
        var parent = Mark("parent", grand);
        var a = Mark("a", parent);
        var b = Mark("b", parent);
        // The test never calls AddChild, so the marks must link themselves through their parent
        // field; this frame gives their start-up code the chance to do it.
        Runtime.Frame();

        a.SetState(true);
        Assert.True(parent.State);
        Assert.True(parent.notificationMark!.activeSelf);
        Assert.True(grand.State);

        // The second child is lit before the first goes out, so the parent must look at its other
        // children instead of copying the latest change.
        b.SetState(true);
        a.SetState(false);
        Assert.True(parent.State);

        b.SetState(false);
        Assert.False(parent.State);
        Assert.False(parent.notificationMark.activeSelf);
        Assert.False(grand.State);
    }

    [Fact]
    public void Writing_State_alone_changes_neither_badge_nor_parent_and_adding_does_not_recompute()
    {
        var parent = Mark("parent");
        var child = Mark("child");
        // A plain write to State: the badge stays off and no parent is told.
        child.State = true;
        parent.AddChild(child);
        // Adding the same child twice leaves one entry in the list.
        parent.AddChild(child);

        Assert.Single(parent.children);
        Assert.False(parent.State);
        Assert.False(child.notificationMark!.activeSelf);

        // An explicit recompute is needed here, because AddChild did not take the lit child into
        // account.
        parent.CheckChildren();
        Assert.True(parent.State);
    }

    /// <summary>
    /// Columns are mode, input width and height, then the expected x, y, width and height. A cutout
    /// takes 108.374388 off a long side of 2000, so one leaves 1891.625612 and two leave
    /// 1783.251224. The y axis points up: in portrait a top cutout just shortens the height, while
    /// a bottom one also raises y. In landscape the top cutout is on the left and moves x, and the
    /// bottom one is on the right. The iPhone X mode also takes 56 from the bottom in landscape.
    /// </summary>
    [Theory]
    [InlineData(SafeAreaUtility.EditorPreviewMode.IPhoneX, 1000, 2000, 0, 108.374388f, 1000, 1783.251224f)]
    [InlineData(SafeAreaUtility.EditorPreviewMode.IPhoneX, 2000, 1000, 108.374388f, 56, 1783.251224f, 944)]
    [InlineData(SafeAreaUtility.EditorPreviewMode.SingleCutoutTop, 1000, 2000, 0, 0, 1000, 1891.625612f)]
    [InlineData(SafeAreaUtility.EditorPreviewMode.SingleCutoutTop, 2000, 1000, 108.374388f, 0, 1891.625612f, 1000)]
    [InlineData(SafeAreaUtility.EditorPreviewMode.SingleCutoutBottom, 1000, 2000, 0, 108.374388f, 1000, 1891.625612f)]
    [InlineData(SafeAreaUtility.EditorPreviewMode.SingleCutoutBottom, 2000, 1000, 0, 0, 1891.625612f, 1000)]
    [InlineData(SafeAreaUtility.EditorPreviewMode.DoubleCutout, 1000, 2000, 0, 108.374388f, 1000, 1783.251224f)]
    [InlineData(SafeAreaUtility.EditorPreviewMode.DoubleCutout, 2000, 1000, 108.374388f, 0, 1783.251224f, 1000)]
    public void Simulated_cutouts_shrink_the_named_sides(SafeAreaUtility.EditorPreviewMode mode, float w, float h, float x, float y, float rw, float rh)
    {
        var rect = new Rect(0, 0, w, h);
        var r = mode switch
        {
            SafeAreaUtility.EditorPreviewMode.IPhoneX => SafeAreaUtility.ApplyCutoutIPhoneX(rect),
            SafeAreaUtility.EditorPreviewMode.SingleCutoutTop => SafeAreaUtility.ApplyCutoutTop(rect),
            SafeAreaUtility.EditorPreviewMode.SingleCutoutBottom => SafeAreaUtility.ApplyCutoutBottom(rect),
            _ => SafeAreaUtility.ApplyCutoutDouble(rect),
        };
        Assert.Equal(x, r.x, 3);
        Assert.Equal(y, r.y, 3);
        Assert.Equal(rw, r.width, 3);
        Assert.Equal(rh, r.height, 3);
    }

    [Fact]
    public void Safe_area_outside_the_editor_is_the_device_one_whatever_the_preview()
    {
        // The inset differs from anything the preview would produce, so an unchanged result shows
        // that the mode was ignored.
        Screen.safeArea = new Rect(40, 0, 1200, 720);
        Assert.Equal(new Rect(40, 0, 1200, 720), SafeAreaUtility.GetSafeArea(SafeAreaUtility.EditorPreviewMode.IPhoneX));
    }

    sealed class Target : Behaviour { }

    [Fact]
    public void Component_disabler_switches_its_component_and_ignores_a_missing_one()
    {
        var go = new GameObject("d");
        var target = go.AddComponent<Target>();
        var d = go.AddComponent<ComponentDisabler>();
        d.component = target;

        d.Disable();
        Assert.False(target.enabled);
        d.Enable();
        Assert.True(target.enabled);

        EngineObject.DestroyImmediate(target);
        // The component reference is now dead, and on the next line it was never assigned. Neither
        // call has an assertion; an exception would fail the test.
        d.Disable();
        new GameObject("e").AddComponent<ComponentDisabler>().Enable();
    }

    [Fact]
    public void AddHandlers_appends_every_matching_component_and_skips_a_missing_object()
    {
        var go = new GameObject("t");
        var t1 = go.AddComponent<Target>();
        var t2 = go.AddComponent<Target>();
        // The list already holds the first component. The result t1, t1, t2 shows that existing
        // entries are kept, duplicates are not filtered and a null object adds nothing.
        var list = new List<Target> { t1 };

        PassEvents.AddHandlers(go, list);
        PassEvents.AddHandlers(null, list);

        Assert.Equal(new[] { t1, t1, t2 }, list);
    }
}
