using System.Numerics;
using Engine;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class ProjectileTemplatesTests : ScenesFixture
{
    static List<string> Live() => SceneManager.AllObjects().Where(o => o.activeInHierarchy).Select(o => o.name).ToList();

    [Theory]
    [InlineData("ColaShot")]
    [InlineData("Grenade")]
    public void What_a_burst_leaves_behind_removes_itself_once_played(string name)
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, 20f);
        var template = ProjectileTemplates.Template(name).GetComponent<Projectile>()!;
        var shot = EngineObject.Instantiate(template, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        shot.SetDirection(new Vector3(0f, -1f, 0.2f));
        Runtime.FramesUntil(() => !shot, 120);
        var left = Live();
        Assert.Contains(left, n => n is "ExplodeEffect" or "Explosion(Clone)");
        Runtime.Frames(240);
        left = Live();
        Assert.DoesNotContain(left, n => n is "ExplodeEffect" or "Explosion(Clone)" or "Explosion" || n.StartsWith(name));
    }

    [Fact]
    public void Every_projectile_template_is_named_for_its_instances_and_carries_its_behaviour()
    {
        foreach (var name in ProjectileTemplates.Names)
        {
            var template = ProjectileTemplates.Template(name);
            Assert.Equal(name, template.name);
            Assert.Equal(name, EngineObject.Instantiate(template).name.Replace("(Clone)", ""));
        }
        Assert.IsType<Fireworks>(ProjectileTemplates.Template("Firework").GetComponent<Projectile>());
        Assert.Equal(3, ProjectileTemplates.Template("Firework").GetComponent<FireworksVFX>()!.vfxs.Count);
        Assert.NotNull(ProjectileTemplates.Template("Bolt").GetComponent<CrossbowBullet>());
        var dart = ProjectileTemplates.Template("SleepDart").GetComponent<Projectile>()!;
        Assert.True(dart.isSleepDart);
        Assert.Equal(10f, dart.sleepTime);
        Assert.Equal(20f, ProjectileTemplates.Template("Grenade").GetComponent<Grenade>()!.force);
        var charge = ProjectileTemplates.Template("DynamiteCharge").GetComponent<DynamiteActive>()!;
        Assert.Equal(4f, charge.time);
        Assert.True(charge.impact!.autoDestroy);
        Assert.Equal(ImpactPropagator.Mode.Request, charge.impact.mode);
        Assert.NotNull(charge.lblTimer);
    }
}
