/// <summary>How many shots a clip holds and how long a reload takes.</summary>
[Serializable]
public class MagazineSettings
{
    public int clipSize = 1;
    public float reloadTime;
}

/// <summary>A launcher's clip, and whether the launcher pulses the device's exhausts and impulses itself.</summary>
[Serializable]
public class ProjectileMagazineSettings : MagazineSettings
{
    public bool multipleLaunch;
    public bool useMasterSettingsForExhaust;
}

/// <summary>Run time of a device's exhausts per activation.</summary>
[Serializable]
public class LifeTimeSettings : MagazineSettings
{
    public float lifeTime = 1f;
}
