/*
 * Spawns a copy of the chips effect three units up and follows it for 61 frames, about a second at
 * 60 frames a second, through burst, spread, fall and removal.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class ChipsTemplateTests : ScenesFixture
{
    [Fact]
    public void A_copy_of_the_chips_bursts_at_once_its_chips_fall_and_it_is_gone_within_a_second()
    {
        var template = BuildingRules.ChipsTemplate();
        Assert.NotNull(template.GetComponent<ParticleSystem>());
        Assert.NotNull(template.GetComponent<ParticleSystemRenderer>());

        var effect = EngineObject.Instantiate(template.GetComponent<ParticleSystem>()!, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        effect.gameObject.SetActive(true);
        effect.Play();
        Runtime.Frames(1);
        Assert.True(effect.particleCount > 10);
        // Width after a single frame, the baseline that the width 25 frames later must exceed.
        float spread = effect.bounds.size.X;

        Runtime.Frames(25);
        Assert.True(effect.bounds.size.X > spread, "the chips fly apart");
        Assert.True(effect.bounds.center.Y < 3f, "and fall");

        Runtime.Frames(35);
        // Nothing in the test destroys the copy, so it has to remove itself by frame 61.
        Assert.False(EngineObject.IsAlive(effect.gameObject));
    }
}
