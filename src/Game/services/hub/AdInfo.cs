namespace Dovrane.Master;

/// <summary>What the advert SDK tells about one advert in its callbacks.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string NetworkPlacement, string? Placement, double Revenue, string RevenuePrecision);

/// <summary>Why the advert SDK could not load or show an advert.</summary>
public sealed record AdErrorInfo(int Code, string Message, string MediatedNetworkErrorMessage);

/// <summary>The reward an advert granted.</summary>
public sealed record AdReward(string Label, int Amount);
