/*
 * Wraps the advert SDK's formats as units with one life cycle: Initialize subscribes to the SDK's
 * events, Load and Show pass requests on, and Release unsubscribes. The SDK's events reach a unit
 * through small filters that compare the format, then through handlers that reload, retry or
 * settle the pending show. Show results and revenue are put in CallbacksQueue and run when Update
 * is called, while errors and the banner's loaded event are raised at once. FullScreenUnit serves
 * interstitial and app-open adverts, Rewarded adds the earned flag, and Banner replaces the load
 * and show steps with strip handling.
 */
using System.Collections;
using System.Globalization;
using Engine;

namespace Dovrane.Master;

public sealed partial class AppLovinAds
{
    /// <summary>One SDK unit of one format. Its callbacks to the outside wait in its queue for the provider's frame.</summary>
    public abstract class AdUnit
    {
        /// <summary>
        /// Raised from the queue during Update, unlike OnError, whose listeners run inside the
        /// SDK's own callback.
        /// </summary>
        public event Action<AdRevenueData>? OnRevenuePaid;
        public event Action<AdType, string, string>? OnError;

        public bool IsAgeRestriction;
        public string AndroidId = "", AndroidAgeRestrictionId = "", IOSId = "", IOSAgeRestrictionId = "";
        protected int retryAttempt;
        /// <summary>
        /// Callbacks of the pending show. One outcome clears both, so a show that closed can't
        /// report a failure afterwards.
        /// </summary>
        protected Action? onShownCallback, onFailedCallback;
        public readonly Queue<Action?> CallbacksQueue = new();

        protected readonly IAdMediationSdk sdk;
        static readonly WaitForSecondsRealtime retryDelay = new(RetrySeconds);

        public const float RetrySeconds = 5f;

        protected AdUnit(IAdMediationSdk sdk) => this.sdk = sdk;

        public abstract AdType Type { get; }
        protected abstract AdFormat Format { get; }

        /// <summary>
        /// Worked out on each read, so a change of IsAgeRestriction affects the next SDK call;
        /// nothing here moves an advert already loaded under the other id.
        /// </summary>
        public string Id => IsAgeRestriction ? AndroidAgeRestrictionId : AndroidId;
        public bool IsIdValid => !string.IsNullOrEmpty(Id);
        public int RetryAttempt => retryAttempt;

        internal void CopyIds(AdsSettings.AppLovinSettings.UnitId ids)
        {
            AndroidId = ids.Android;
            AndroidAgeRestrictionId = ids.AndroidAgeRestricted;
            IOSId = ids.Ios;
            IOSAgeRestrictionId = ids.IosAgeRestricted;
        }

        public abstract void Load();
        public abstract bool IsReady();
        /// <summary>
        /// False means the format can't be hidden and the callback will not be called; Banner is
        /// the unit here that overrides it.
        /// </summary>
        public virtual bool TryHide(Action successCallback) => false;
        protected abstract void InitializeInternal();
        protected abstract void ReleaseInternal();
        protected abstract void Show(string? placement);

        /// <summary>
        /// A successful load ends the run of failures that retryAttempt counts.
        /// </summary>
        protected virtual void OnLoadedEvent(string adUnitId, AdInfo adInfo) => retryAttempt = 0;

        /// <summary>
        /// Starts another load after RetrySeconds. The wait stays at 5 seconds however high
        /// retryAttempt climbs, and there is no limit on the number of tries.
        /// </summary>
        protected virtual void OnLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
        {
            Ads.Log(string.Format(CultureInfo.InvariantCulture, "{0} ad load failed with id {1}", Type, adUnitId));
            retryAttempt++;
            Coroutines.Run(LoadLater());
        }

        // Real time, so a paused game still retries.
        IEnumerator LoadLater()
        {
            yield return retryDelay;
            Load();
        }

        protected virtual void OnRevenuePaidEvent(string adUnitId, AdInfo? adInfo)
        {
            // Without advert details there is no amount to report, so the event is dropped.
            if (adInfo is null) return;
            SendRevenue(GetAdRevenueData(adUnitId, adInfo, Type));
        }

        protected abstract void SendAdError(AdErrorInfo errorInfo, AdInfo? adInfo);

        public void Initialize()
        {
            // A unit with no id for the current age mode stays unsubscribed and hears nothing from
            // the SDK.
            if (IsIdValid) InitializeInternal();
        }

        public void Release()
        {
            if (!IsIdValid) return;
            // Queued revenue entries look the event up when they run, so those still waiting at
            // this point will reach no one.
            OnRevenuePaid = null;
            ReleaseInternal();
        }

        /// <summary>A show started while one is pending adds its callbacks to the pending ones.</summary>
        public void Show(Action? shownAction, Action? failedCallback, string? placement)
        {
            // Callbacks are stored before the SDK is asked to show, because the banner's Show
            // settles them within the same call.
            if (shownAction is not null) onShownCallback += shownAction;
            if (failedCallback is not null) onFailedCallback += failedCallback;
            Show(placement);
        }

        /// <summary>Runs the queue to its end, callbacks added meanwhile included.</summary>
        public void Update()
        {
            while (CallbacksQueue.Count > 0) CallbacksQueue.Dequeue()?.Invoke();
        }

        /// <summary>
        /// Settles the pending show as a success. Full-screen and rewarded units call it when the
        /// advert closes, the banner as soon as it is displayed. The callback is queued before the
        /// fields are cleared, and the queue keeps its own reference.
        /// </summary>
        public void OnShown()
        {
            if (onShownCallback is not null) CallbacksQueue.Enqueue(onShownCallback);
            onShownCallback = null;
            onFailedCallback = null;
        }

        protected void OnDisplayedEvent(AdFormat format, string adUnitId, AdInfo adInfo) { }

        protected void OnClickedEvent(AdFormat format, string adUnitId, AdInfo adInfo) { }

        /// <summary>
        /// Requests the next advert before reporting the close, so that loading has already begun
        /// when the caller's callback runs.
        /// </summary>
        protected void OnHiddenEvent(string adUnitId, AdInfo adInfo)
        {
            Load();
            OnShown();
        }

        /// <summary>
        /// Settles the pending show as a failure: the next load is requested, only the failure
        /// callback is queued, and both fields are cleared so the next show starts empty.
        /// </summary>
        protected void OnFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
        {
            Load();
            if (onFailedCallback is not null) CallbacksQueue.Enqueue(onFailedCallback);
            onShownCallback = null;
            onFailedCallback = null;
            SendAdError(errorInfo, adInfo);
        }

        protected void SendRevenue(AdRevenueData data)
        {
            Ads.Log("Enqueue " + data);
            // The event is read when the entry runs, not when it is queued, so listeners added
            // before the next Update also get this payment.
            CallbacksQueue.Enqueue(() => OnRevenuePaid?.Invoke(data));
        }

        /// <summary>
        /// Copies the SDK's figures into the outside form. The currency is fixed as USD, and a
        /// missing placement becomes an empty string.
        /// </summary>
        protected static AdRevenueData GetAdRevenueData(string adUnitId, AdInfo adInfo, AdType type) => new(adInfo.Revenue, "USD")
        {
            AdType = type,
            AdNetwork = adInfo.NetworkName,
            AdUnitId = adUnitId,
            Placement = adInfo.Placement ?? "",
            NetworkName = adInfo.NetworkName,
            AdUnitIdentifier = adInfo.AdUnitIdentifier,
            NetworkPlacement = adInfo.NetworkPlacement,
            RevenuePrecision = adInfo.RevenuePrecision,
            AdFormat = adInfo.AdFormat,
        };

        protected void SendAdError(AdType type, string placement, string message) => OnError?.Invoke(type, placement, message);

        /// <summary>
        /// Drops the pending callbacks without running them; those already moved to the queue still
        /// run at the next Update.
        /// </summary>
        public void ReleaseCallbacks()
        {
            onShownCallback = null;
            onFailedCallback = null;
        }

        /// <summary>
        /// Joins both messages and the code into one text. The advert details may be null, and the
        /// placement is then empty.
        /// </summary>
        protected void ReportDisplayError(AdErrorInfo errorInfo, AdInfo? adInfo)
            => SendAdError(Type, adInfo?.Placement ?? "", string.Format(CultureInfo.InvariantCulture, "{0}     {1}    {2}",
                errorInfo.Message, errorInfo.MediatedNetworkErrorMessage, errorInfo.Code));

        // The SDK calls back for every unit; each unit hears its own format.
        protected void Loaded(AdFormat f, string id, AdInfo info) { if (f == Format) OnLoadedEvent(id, info); }
        protected void LoadFailed(AdFormat f, string id, AdErrorInfo e) { if (f == Format) OnLoadFailedEvent(id, e); }
        protected void Displayed(AdFormat f, string id, AdInfo info) { if (f == Format) OnDisplayedEvent(f, id, info); }
        protected void Clicked(AdFormat f, string id, AdInfo info) { if (f == Format) OnClickedEvent(f, id, info); }
        protected void Hidden(AdFormat f, string id, AdInfo info) { if (f == Format) OnHiddenEvent(id, info); }
        protected void DisplayFailed(AdFormat f, string id, AdErrorInfo e, AdInfo info) { if (f == Format) OnFailedToDisplayEvent(id, e, info); }
        protected void RevenuePaid(AdFormat f, string id, AdInfo info) { if (f == Format) OnRevenuePaidEvent(id, info); }
    }

    /// <summary>Full-screen adverts between activities.</summary>
    public sealed class Interstitial(IAdMediationSdk sdk) : FullScreenUnit(sdk)
    {
        public override AdType Type => AdType.Interstitial;
        protected override AdFormat Format => AdFormat.Interstitial;
        protected override void SendAdError(AdErrorInfo errorInfo, AdInfo? adInfo) => ReportDisplayError(errorInfo, adInfo);
    }

    /// <summary>Full-screen adverts on a return to the app.</summary>
    public sealed class AppOpen(IAdMediationSdk sdk) : FullScreenUnit(sdk)
    {
        public override AdType Type => AdType.AppOpen;
        protected override AdFormat Format => AdFormat.AppOpen;
        /// <summary>
        /// Display failures of app-open adverts raise no OnError; the failure callback of the show
        /// is still queued.
        /// </summary>
        protected override void SendAdError(AdErrorInfo errorInfo, AdInfo? adInfo) { }
    }

    /// <summary>The interstitial's and app-open advert's common road: load, show, close.</summary>
    public abstract class FullScreenUnit : AdUnit
    {
        /// <summary>
        /// Created once in the constructor, so subscribing and unsubscribing use the same delegate
        /// objects.
        /// </summary>
        readonly Action<AdFormat, string, AdInfo> loaded, displayed, clicked, hidden, revenue;
        readonly Action<AdFormat, string, AdErrorInfo> loadFailed;
        readonly Action<AdFormat, string, AdErrorInfo, AdInfo> displayFailed;

        protected FullScreenUnit(IAdMediationSdk sdk) : base(sdk)
        {
            loaded = Loaded;
            loadFailed = LoadFailed;
            displayed = Displayed;
            clicked = Clicked;
            hidden = Hidden;
            displayFailed = DisplayFailed;
            revenue = RevenuePaid;
        }

        public override void Load() => sdk.Load(Format, Id);
        public override bool IsReady() => sdk.IsReady(Format, Id);
        protected override void Show(string? placement) => sdk.Show(Format, Id, placement, null);

        /// <summary>
        /// Each subscription here has its counterpart in ReleaseInternal; one added only here would
        /// keep the unit receiving events after Release.
        /// </summary>
        protected override void InitializeInternal()
        {
            sdk.Loaded += loaded;
            sdk.LoadFailed += loadFailed;
            sdk.Displayed += displayed;
            sdk.Clicked += clicked;
            sdk.Hidden += hidden;
            sdk.DisplayFailed += displayFailed;
            sdk.RevenuePaid += revenue;
        }

        protected override void ReleaseInternal()
        {
            sdk.Loaded -= loaded;
            sdk.LoadFailed -= loadFailed;
            sdk.Displayed -= displayed;
            sdk.Clicked -= clicked;
            sdk.Hidden -= hidden;
            sdk.DisplayFailed -= displayFailed;
            sdk.RevenuePaid -= revenue;
        }
    }

    /// <summary>Rewarded adverts: the reward counts only when it came before the close.</summary>
    public sealed class Rewarded : AdUnit
    {
        /// <summary>
        /// Kept apart from the base class's callbacks because it carries a result: true for an
        /// earned reward, false for an advert closed early.
        /// </summary>
        Action<bool>? rewardReceivedCallback;
        bool isRewardEarned;

        readonly Action<AdFormat, string, AdInfo> loaded, displayed, clicked, hidden, revenue;
        readonly Action<AdFormat, string, AdErrorInfo> loadFailed;
        readonly Action<AdFormat, string, AdErrorInfo, AdInfo> displayFailed;
        readonly Action<AdFormat, string, AdReward, AdInfo> reward;

        public Rewarded(IAdMediationSdk sdk) : base(sdk)
        {
            loaded = Loaded;
            loadFailed = LoadFailed;
            displayed = Displayed;
            clicked = Clicked;
            hidden = RewardedHidden;
            displayFailed = DisplayFailed;
            revenue = RevenuePaid;
            reward = RewardReceived;
        }

        public override AdType Type => AdType.Rewarded;
        protected override AdFormat Format => AdFormat.Rewarded;

        public override void Load() => sdk.Load(Format, Id);
        public override bool IsReady() => sdk.IsReady(Format, Id);
        protected override void Show(string? placement) => sdk.Show(Format, Id, placement, null);
        protected override void SendAdError(AdErrorInfo errorInfo, AdInfo? adInfo) => ReportDisplayError(errorInfo, adInfo);

        /// <summary>
        /// Clears the earned flag first so that nothing left from an earlier advert counts for this
        /// one. The shown callback is null because the close reports through rewardCallback;
        /// failedCallback covers an advert that could not be displayed.
        /// </summary>
        public void ShowRewarded(Action<bool> rewardCallback, Action failedCallback, string? placement)
        {
            isRewardEarned = false;
            rewardReceivedCallback = rewardCallback;
            Show(null, failedCallback, placement);
        }

        /// <summary>
        /// Only notes the reward; the caller hears of it once the advert is hidden.
        /// </summary>
        void RewardReceived(AdFormat f, string id, AdReward r, AdInfo info)
        {
            if (f == Format) isRewardEarned = true;
        }

        /// <summary>
        /// Stands in for the base class's Hidden filter, so it has to check the format itself. The
        /// reward callback is queued ahead of whatever OnShown adds.
        /// </summary>
        void RewardedHidden(AdFormat f, string id, AdInfo info)
        {
            if (f != Format) return;
            // Copied because the flag is reset below, before the queued entry runs; reading the
            // field there would report false for an earned reward.
            bool earned = isRewardEarned;
            CallbacksQueue.Enqueue(() =>
            {
                rewardReceivedCallback?.Invoke(earned);
                rewardReceivedCallback = null;
            });
            isRewardEarned = false;
            Load();
            // Also clears the failure callback of this show, which would otherwise stay and be
            // added to the next one.
            OnShown();
        }

        protected override void InitializeInternal()
        {
            sdk.Loaded += loaded;
            sdk.LoadFailed += loadFailed;
            sdk.Displayed += displayed;
            sdk.Clicked += clicked;
            sdk.Hidden += hidden;
            sdk.DisplayFailed += displayFailed;
            sdk.RewardReceived += reward;
            sdk.RevenuePaid += revenue;
        }

        protected override void ReleaseInternal()
        {
            sdk.Loaded -= loaded;
            sdk.LoadFailed -= loadFailed;
            sdk.Displayed -= displayed;
            sdk.Clicked -= clicked;
            sdk.Hidden -= hidden;
            sdk.DisplayFailed -= displayFailed;
            sdk.RewardReceived -= reward;
            sdk.RevenuePaid -= revenue;
        }
    }

    /// <summary>The banner strip: ready from its first load on, refreshed by the SDK unless told not to.</summary>
    public sealed class Banner : AdUnit
    {
        public Color BackgroundColor;
        public bool DisableAutoRefresh;
        public bool IsAdaptive;
        public int Width = 320;
        public event Action? OnLoaded;
        public AdViewPosition AdViewPosition;
        /// <summary>
        /// Set by the first load and not cleared by later failures, so IsReady stays true while a
        /// refresh is failing.
        /// </summary>
        bool isLoaded;

        readonly Action<AdFormat, string, AdInfo> loaded, clicked, revenue, expanded, collapsed;
        readonly Action<AdFormat, string, AdErrorInfo> loadFailed;

        public Banner(IAdMediationSdk sdk) : base(sdk)
        {
            loaded = Loaded;
            loadFailed = LoadFailed;
            clicked = Clicked;
            revenue = RevenuePaid;
            // Empty handlers kept in fields, because a lambda written again at the unsubscribe
            // would not be sure to match the one subscribed.
            expanded = static (_, _, _) => { };
            collapsed = static (_, _, _) => { };
        }

        public override AdType Type => AdType.Banner;
        protected override AdFormat Format => AdFormat.Banner;

        /// <summary>
        /// Does nothing while the SDK refreshes the strip itself; a load is requested by hand only
        /// when auto-refresh is off.
        /// </summary>
        public override void Load()
        {
            if (DisableAutoRefresh) sdk.Load(Format, Id);
        }

        public override bool IsReady() => isLoaded;

        /// <summary>
        /// Sets the placement before the strip appears. A banner has no close to wait for, so the
        /// show is settled at once and its callback runs at the next Update.
        /// </summary>
        protected override void Show(string? placement)
        {
            sdk.SetBannerPlacement(Id, placement);
            sdk.ShowBanner(Id);
            OnShown();
        }

        /// <summary>
        /// The callback is queued even if the SDK is not initialized, since no strip needs hiding
        /// then and the caller still gets its answer.
        /// </summary>
        public override bool TryHide(Action successCallback)
        {
            if (sdk.IsInitialized) sdk.HideBanner(Id);
            CallbacksQueue.Enqueue(successCallback);
            return true;
        }

        /// <summary>
        /// Repeats the base class's reset of the retry count, as it does not call the base method.
        /// OnLoaded listeners run directly, without waiting for the queue.
        /// </summary>
        protected override void OnLoadedEvent(string adUnitId, AdInfo adInfo)
        {
            retryAttempt = 0;
            isLoaded = true;
            OnLoaded?.Invoke();
        }

        /// <summary>
        /// Creates the strip again before the delayed retry is set up. With auto-refresh on, that
        /// retry's Load does nothing, which leaves this call as the one that acts on the failure.
        /// </summary>
        protected override void OnLoadFailedEvent(string adUnitId, AdErrorInfo errorInfo)
        {
            sdk.CreateBanner(Id, AdViewPosition);
            base.OnLoadFailedEvent(adUnitId, errorInfo);
        }

        protected override void SendAdError(AdErrorInfo errorInfo, AdInfo? adInfo) { }

        /// <summary>
        /// Subscribes before creating the strip, so a load event caused by the creation is heard.
        /// Colour, width and the refresh switch are sent to the SDK only here and must be set
        /// before Initialize; the position is sent again when a failed load recreates the strip.
        /// </summary>
        protected override void InitializeInternal()
        {
            sdk.Loaded += loaded;
            sdk.LoadFailed += loadFailed;
            sdk.Clicked += clicked;
            sdk.RevenuePaid += revenue;
            sdk.Expanded += expanded;
            sdk.Collapsed += collapsed;
            sdk.CreateBanner(Id, AdViewPosition);
            // The fixed width applies only to a strip that is not adaptive; an adaptive one gets
            // neither this parameter nor Width.
            if (!IsAdaptive)
            {
                sdk.SetBannerExtraParameter(Id, "adaptive_banner", "false");
                sdk.SetBannerWidth(Id, Width);
            }
            sdk.SetBannerBackgroundColor(Id, BackgroundColor);
            if (DisableAutoRefresh) sdk.StopBannerAutoRefresh(Id);
        }

        protected override void ReleaseInternal()
        {
            sdk.Loaded -= loaded;
            sdk.LoadFailed -= loadFailed;
            sdk.Clicked -= clicked;
            sdk.RevenuePaid -= revenue;
            sdk.Expanded -= expanded;
            sdk.Collapsed -= collapsed;
            // Drops the listeners of the banner's own event, which the base class's Release
            // doesn't know about.
            OnLoaded = null;
        }
    }
}
