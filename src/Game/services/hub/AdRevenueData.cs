/*
 * Holds the earnings of one advert with the names that describe it, as the value handed to revenue
 * callbacks. Both constructors end in the decimal one, which fills every text with "" and creates
 * an empty Payload; the provider's details are set on the fields afterwards.
 */
using System.Globalization;

namespace Dovrane.Master;

/// <summary>What one shown advert earned.</summary>
public struct AdRevenueData
{
    public decimal AdRevenue;
    public string Currency;
    public AdType AdType;
    public string AdNetwork;
    public string AdUnitId;
    public string AdUnitName;
    public string AdPlacementId;
    public string Placement;
    public string Precision;
    public string RevenuePrecision;
    public string NetworkName;
    public string NetworkPlacement;
    public string AdUnitIdentifier;
    public string AdFormat;
    public Dictionary<string, string> Payload;

    /// <summary>A revenue that is not a finite number is kept as 0, and so is one too large for a decimal.</summary>
    public AdRevenueData(double revenue, string currency) : this(ToDecimal(GetFiniteDoubleOrDefault(revenue, 0)), currency) { }

    /// <summary>
    /// The bound lies just under decimal's maximum, because a cast beyond it throws. For example,
    /// 1e29 becomes 0, while 0.0125 is converted.
    /// </summary>
    static decimal ToDecimal(double value) => Math.Abs(value) < 7.9e28 ? (decimal)value : 0m;

    public AdRevenueData(decimal revenue, string currency)
    {
        AdRevenue = revenue;
        Currency = currency;
        // Zero matches no advert format, so it reads as not set.
        AdType = 0;
        AdNetwork = AdUnitId = AdUnitName = AdPlacementId = Placement = Precision = RevenuePrecision = NetworkName = NetworkPlacement = AdUnitIdentifier = AdFormat = "";
        Payload = new Dictionary<string, string>();
    }

    public static double GetFiniteDoubleOrDefault(double value, double fallback) => double.IsFinite(value) ? value : fallback;

    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "{0} {1} revenue from {2}", AdRevenue, Currency, Placement);
}
