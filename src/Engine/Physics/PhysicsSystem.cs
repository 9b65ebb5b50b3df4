namespace Engine;

/// <summary>Steps the default physics world once per fixed step (after the fixed-update hooks) and draws interpolated bodies.</summary>
internal sealed class PhysicsSystem : EngineSystem
{
    public override void FixedStep()
    {
        var all = PhysicsScene.All;
        for (int i = 0; i < all.Count; i++) if (!all[i].isDefault) all[i].MigrateObjects();
        if (!Physics.autoSimulation) return;
        PhysicsScene.Default.Simulate(Time.fixedDeltaTime);
    }

    public override void PreUpdate()
    {
        float step = Time.fixedDeltaTime;
        if (!(step > 0f) || !Physics.autoSimulation) return;
        float alpha = Math.Clamp((Time.time - Time.fixedTime) / step, 0f, 1f);
        PhysicsScene.Default.Interpolate(alpha);
    }

    public override void SceneUnloaded(Scene scene) => PhysicsScene.OnSceneUnloaded(scene);
}
