using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

public class LevelBodiesTests : ScenesFixture
{
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    [Fact]
    public void Every_loose_body_the_level_puts_in_the_play_scene_has_a_solid_collider_of_its_own()
    {
        StartPlay();
        // A kinematic holder (the breakable wall's frame) stays where it is put; a loose body without a collider falls
        // through every floor.
        var bodies = EngineObject.FindObjectsByType<Rigidbody>().Where(b => !b.isKinematic).ToList();
        Assert.Contains(bodies, b => b.name == "PushBall");
        var bare = bodies
            .Where(b => !b.GetComponentsInChildren<Collider>().Any(c => !c.isTrigger && c.attachedRigidbody == b))
            .Select(b => SceneDump.PathOf(b.transform))
            .ToList();
        Assert.True(bare.Count == 0, "Bodies without a solid collider fall through the floor: " + string.Join(", ", bare));
    }
}
