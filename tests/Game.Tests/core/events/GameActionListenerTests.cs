/*
 * Checks that a GameActionListener passes the notifications of its GameAction asset on to its own
 * events while its object is active, and copes with a missing asset or event.
 */
using Engine;
using Keldra.Core;

namespace Game.Tests.Core.Events;

public class GameActionListenerTests : GameFixture
{
    [Fact]
    public void Forwards_the_three_notifications_only_while_enabled()
    {
        var asset = DataAsset.CreateInstance<GameAction>();
        var go = new GameObject("listener");
        // Kept inactive until the setup is done, so that the component is enabled with its asset
        // already assigned.
        go.SetActive(false);
        var l = go.AddComponent<GameActionListener>();
        l.action = asset;
        var got = new List<string>();
        l.onAction!.AddListener(a => { Assert.Same(asset, a); got.Add("action"); });
        l.onForbid!.AddListener(_ => got.Add("forbid"));
        l.onAllow!.AddListener(_ => got.Add("allow"));
        go.SetActive(true);

        asset.Raise();
        var blocker = new object();
        asset.AddForbidder(blocker);
        asset.RemoveForbidder(blocker);
        Assert.Equal(new[] { "action", "forbid", "allow" }, got);

        go.SetActive(false);
        asset.Raise();
        // Deactivating cut the connection, so the count stays at 3.
        Assert.Equal(3, got.Count);
    }

    [Fact]
    public void Without_an_asset_or_events_it_does_nothing()
    {
        var asset = DataAsset.CreateInstance<GameAction>();
        var go = new GameObject("listener");
        var bare = go.AddComponent<GameActionListener>();
        // Runs the disable and enable steps with action still null.
        go.SetActive(false);
        go.SetActive(true);

        var l = new GameObject("other").AddComponent<GameActionListener>();
        l.gameObject.SetActive(false);
        l.action = asset;
        l.onAction = null;
        l.gameObject.SetActive(true);
        // Passes by not throwing: onAction is null when the asset notifies.
        asset.Raise();
        Assert.Null(bare.action);
    }
}
