/// <summary>Base of a device's magazine records.</summary>
[Serializable]
public class MagazineSettings
{
}

/// <summary>A launcher's clip, fire rate and reload, and whether the launcher pulses the device's exhausts itself.</summary>
[Serializable]
public class ProjectileMagazineSettings : MagazineSettings
{
    public bool useMasterSettingsForExhaust;
    public float exhaustDuration;
    public Projectile? projectile;
    public int clipSize = 10;
    public float firePerMinute = 120f;
    public float reloadTime = 2f;
    public bool useMultipleLaunchMode;

    public float delayBetweenShots => 60f / firePerMinute;
}

/// <summary>Run time of a device's exhausts per activation.</summary>
[Serializable]
public class LifeTimeSettings : MagazineSettings
{
    public float lifeTime = 1f;
}
