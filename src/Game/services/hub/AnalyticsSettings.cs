namespace Dovrane.Master;

/// <summary>Settings of the analytics back-ends; no back-end is wired in yet.</summary>
public class AnalyticsSettings
{
}
