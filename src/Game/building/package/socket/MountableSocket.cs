using Trellmark.Features.Runtime.Buildings.Part;
using Trellmark.Features.Runtime.Buildings.Socket;

/// <summary>A socket that hands mountable parts over to a mount slot.</summary>
public class MountableSocket : BuildingSocket
{
    public MountSlot? mountSlot;
    public bool useInPlaymode;
    readonly Dictionary<BuildingPart, Mountable?> map = new();

    public override bool IsEnabled() => true;
}
