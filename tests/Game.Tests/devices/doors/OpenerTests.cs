/*
 * Checks that an opener puts its door piece at the pose matching its opened flag on start, and
 * that using it moves the piece to the other pose. Cabinet builds a one-piece device; the tests
 * then run frames so the component can act, and compare the piece's local position and rotation
 * with the Data values.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Doors;

public class OpenerTests : GameFixture
{
    static Opener Cabinet(bool opened)
    {
        var go = new GameObject("Cabinet");
        // Kept inactive until opened and doors are set, so the component does not wake with an
        // empty setup.
        go.SetActive(false);
        var front = new GameObject("Front");
        front.transform.SetParent(go.transform, false);
        // This pose equals neither closedPos nor openedPos, so a piece left where it was fails the
        // start test.
        front.transform.localPosition = new Vector3(0.3f, 0.5f, 0.2f);
        var opener = go.AddComponent<Opener>();
        opener.opened = opened;
        opener.doors = new[]
        {
            new Opener.Data { _pivot = front.transform, closedPos = new Vector3(0.4f, 0.5f, 0.25f), openedPos = new Vector3(0.4f, 0.5f, 0.3f), openedRot = new Vector3(0f, 100f, 0f) },
        };
        go.SetActive(true);
        return opener;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void At_start_every_piece_stands_at_the_pose_of_its_state(bool opened)
    {
        var opener = Cabinet(opened);
        Runtime.Frames(1);
        var front = opener.doors[0].Pivot!;
        Assert.Equal(opened ? new Vector3(0.4f, 0.5f, 0.3f) : new Vector3(0.4f, 0.5f, 0.25f), front.localPosition);
        Assert.True(QuaternionUtil.Angle(front.localRotation, QuaternionUtil.Euler(0f, opened ? 100f : 0f, 0f)) < 0.01f);
    }

    [Fact]
    public void Each_use_toggles_the_front_and_its_name()
    {
        var opener = Cabinet(false);
        Runtime.Frames(1);
        Assert.Equal("item_open", opener.interfaceName);
        int heard = 0;
        opener.onInteract.AddListener(_ => heard++);

        opener.OnInteract(null);
        Assert.True(opener.opened);
        Assert.Equal("item_close", opener.interfaceName);
        Runtime.Frames(60);
        var front = opener.doors[0].Pivot!;
        Assert.True(QuaternionUtil.Angle(front.localRotation, QuaternionUtil.Euler(0f, 100f, 0f)) < 0.5f);
        Assert.True(Vector3.Distance(front.localPosition, new Vector3(0.4f, 0.5f, 0.3f)) < 1e-3f);

        opener.Switch();
        Assert.False(opener.opened);
        Assert.Equal("item_open", opener.interfaceName);
        Runtime.Frames(60);
        Assert.True(QuaternionUtil.Angle(front.localRotation, Quaternion.Identity) < 0.5f);
        // Two toggles but one event: OnInteract raises onInteract, while Switch changes state and
        // name without it.
        Assert.Equal(1, heard);
    }
}
