/*
 * Turns what the ad network reports into log lines, new load requests and payouts.
 * OnSuccessfullyInit calls Subscribe, which attaches the handlers through Wire; OnDestroy calls
 * Unsubscribe, which detaches them the same way. In between, a network event runs its handler,
 * which builds its text, mostly with a Shape helper, and may go on to loadInterstitialAd,
 * loadVideo, CreditWatchedInterstitial or PayRewardButton. Two flags decide whether a finished ad
 * pays: _countdownAdPending, set by TimerPanelEnd, and _rewardButtonPending, set by
 * ShowRewardedAd. The close handlers clear them, so the end or reward callback must arrive before
 * the close for anything to be paid.
 */
using System.Text.Json.Nodes;
using Pitlane.Engine;
using Pitlane.Platform.Ads;

/// <summary>
/// The network callbacks: one handler per stream, each writing its line to the debug log (the five
/// shapes: A prefix, placement, "->", info JSON; B prefix, placement; C prefix, placement, error code
/// and message; D prefix, info JSON; E prefix, error code and message, "->", info JSON), a few also
/// reloading or paying what a watched ad earned. The 49 are added after a successful initialisation
/// and the same 49 removed on destroy; the app-open ones write nothing.
/// </summary>
public sealed partial class AdManager
{
    /// <summary>
    /// The sum of what Wire attaches: 14 banner, 15 interstitial, 16 rewarded and 4 app-open
    /// handlers. SubscribedCount is copied from this number rather than counted, so a handler added
    /// to or taken out of Wire needs this value changed too.
    /// </summary>
    private const int PlainChannelHandlers = 49;

    /// <summary>How many of this manager's handlers are on the plain channels now (49 once initialised, 0 after destroy).</summary>
    internal int SubscribedCount { get; private set; }

    /// <summary>
    /// Runs from OnSuccessfullyInit, while Start asks for the first ads right after initSDK; the
    /// handlers hear only events raised after this has run.
    /// </summary>
    private void Subscribe()
    {
        // A second success report must not attach the handlers again: C# events keep duplicates,
        // so each callback would then log and reload twice.
        if (Network is not { } n || SubscribedCount > 0) return;
        Wire(n, true);
        SubscribedCount = PlainChannelHandlers;
    }

    // Removing handlers that were never added is harmless: a manager destroyed before initialisation clears nothing.
    private void Unsubscribe()
    {
        if (Network is not { } n) return;
        Wire(n, false);
        // Back to zero so that the guard in Subscribe would let a later initialisation attach the
        // handlers again.
        SubscribedCount = 0;
    }

    /// <summary>The interstitial handlers, for the self-loading channel.</summary>
    private void SubscribeInterstitial(InterstitialAdEvents i)
    {
        // Nine of the fifteen interstitial handlers, without the six ad-source ones. They are the
        // same methods the plain channel uses, so an ad from the self-loading channel works on the
        // same _countdownAdPending flag, and its close, show or show failure asks the plain
        // channel for the next ad. They are not part of SubscribedCount.
        i.Loaded += onAdLoadInterstitial;
        i.Clicked += onAdClickInterstitial;
        i.Closed += onAdCloseInterstitial;
        i.Shown += onShowInterstitial;
        i.LoadFailed += onInterstitialAdLoadFail;
        i.ShowFailed += onInterstitialAdShowFail;
        i.VideoStarted += startVideoPlaybackInterstitial;
        i.VideoEnded += endVideoPlaybackInterstitial;
        i.VideoFailed += failVideoPlaybackInterstitial;
    }

    /// <summary>
    /// Attaches or detaches the handlers of the four plain channels. The two branches must list the
    /// same pairs: one present only in the first would stay attached after destroy and keep this
    /// manager reachable from the network's event object.
    /// </summary>
    private void Wire(IAdNetwork n, bool on)
    {
        var b = n.Banner.Events;
        var i = n.Interstitial.Events;
        var r = n.Rewarded.Events;
        var s = n.Splash.Events;
        if (on)
        {
            b.AutoRefreshed += onAdAutoRefresh;
            b.AutoRefreshFailed += onAdAutoRefreshFail;
            b.Clicked += onAdClick;
            b.Closed += onAdClose;
            b.CloseButtonTapped += onAdCloseButtonTapped;
            b.Impressed += onAdImpress;
            b.Loaded += onAdLoad;
            b.LoadFailed += onAdLoadFail;
            b.AdSourceLoadingStarted += startLoadingADSource;
            b.AdSourceLoadFilled += finishLoadingADSource;
            b.AdSourceLoadFailed += failToLoadADSource;
            b.AdSourceBiddingStarted += startBiddingADSource;
            b.AdSourceBiddingFilled += finishBiddingADSource;
            b.AdSourceBiddingFailed += failBiddingADSource;
            i.Loaded += onAdLoadInterstitial;
            i.Clicked += onAdClickInterstitial;
            i.Closed += onAdCloseInterstitial;
            i.Shown += onShowInterstitial;
            i.LoadFailed += onInterstitialAdLoadFail;
            i.ShowFailed += onInterstitialAdShowFail;
            i.VideoStarted += startVideoPlaybackInterstitial;
            i.VideoEnded += endVideoPlaybackInterstitial;
            i.VideoFailed += failVideoPlaybackInterstitial;
            i.AdSourceLoadingStarted += startLoadingInterstitialADSource;
            i.AdSourceLoadFilled += finishLoadingInterstitialADSource;
            i.AdSourceLoadFailed += failToLoadInterstitialADSource;
            i.AdSourceBiddingStarted += startInterstitialBiddingADSource;
            i.AdSourceBiddingFilled += finishInterstitialBiddingADSource;
            i.AdSourceBiddingFailed += failInterstitialBiddingADSource;
            r.Rewarded += onReward;
            r.Closed += onAdVideoClosedEventRewarded;
            r.VideoEnded += onAdVideoEndEventRewarded;
            r.VideoStarted += onAdVideoStartEventRewarded;
            r.Clicked += onAdClickRewarded;
            r.AgainPlayStarted += onRewardedVideoAdAgainPlayStartRewarded;
            r.AgainPlayEnded += onRewardedVideoAdAgainPlayEndRewarded;
            r.AgainPlayClicked += onRewardedVideoAdAgainPlayClickedRewarded;
            r.AgainRewarded += onAgainRewardRewarded;
            r.AgainPlayFailed += onRewardedVideoAdAgainPlayFailRewarded;
            r.AdSourceLoadingStarted += startLoadingADSourceRewarded;
            r.AdSourceLoadFilled += finishLoadingADSourceRewarded;
            r.AdSourceBiddingStarted += startBiddingADSourceRewarded;
            r.AdSourceBiddingFilled += finishBiddingADSourceRewarded;
            r.AdSourceLoadFailed += failToLoadADSourceRewarded;
            r.AdSourceBiddingFailed += failBiddingADSourceRewarded;
            s.Loaded += onAdLoadOpenApp;
            s.LoadTimedOut += onAdLoadTimeoutOpenApp;
            s.LoadFailed += onAdLoadFailedOpenApp;
            s.Closed += onAdCloseOpenApp;
        }
        else
        {
            // Removal works with a freshly written method name because delegates are equal when
            // they have the same target and method; no stored delegate is needed. A lambda in the
            // first branch could not be removed this way.
            b.AutoRefreshed -= onAdAutoRefresh;
            b.AutoRefreshFailed -= onAdAutoRefreshFail;
            b.Clicked -= onAdClick;
            b.Closed -= onAdClose;
            b.CloseButtonTapped -= onAdCloseButtonTapped;
            b.Impressed -= onAdImpress;
            b.Loaded -= onAdLoad;
            b.LoadFailed -= onAdLoadFail;
            b.AdSourceLoadingStarted -= startLoadingADSource;
            b.AdSourceLoadFilled -= finishLoadingADSource;
            b.AdSourceLoadFailed -= failToLoadADSource;
            b.AdSourceBiddingStarted -= startBiddingADSource;
            b.AdSourceBiddingFilled -= finishBiddingADSource;
            b.AdSourceBiddingFailed -= failBiddingADSource;
            i.Loaded -= onAdLoadInterstitial;
            i.Clicked -= onAdClickInterstitial;
            i.Closed -= onAdCloseInterstitial;
            i.Shown -= onShowInterstitial;
            i.LoadFailed -= onInterstitialAdLoadFail;
            i.ShowFailed -= onInterstitialAdShowFail;
            i.VideoStarted -= startVideoPlaybackInterstitial;
            i.VideoEnded -= endVideoPlaybackInterstitial;
            i.VideoFailed -= failVideoPlaybackInterstitial;
            i.AdSourceLoadingStarted -= startLoadingInterstitialADSource;
            i.AdSourceLoadFilled -= finishLoadingInterstitialADSource;
            i.AdSourceLoadFailed -= failToLoadInterstitialADSource;
            i.AdSourceBiddingStarted -= startInterstitialBiddingADSource;
            i.AdSourceBiddingFilled -= finishInterstitialBiddingADSource;
            i.AdSourceBiddingFailed -= failInterstitialBiddingADSource;
            r.Rewarded -= onReward;
            r.Closed -= onAdVideoClosedEventRewarded;
            r.VideoEnded -= onAdVideoEndEventRewarded;
            r.VideoStarted -= onAdVideoStartEventRewarded;
            r.Clicked -= onAdClickRewarded;
            r.AgainPlayStarted -= onRewardedVideoAdAgainPlayStartRewarded;
            r.AgainPlayEnded -= onRewardedVideoAdAgainPlayEndRewarded;
            r.AgainPlayClicked -= onRewardedVideoAdAgainPlayClickedRewarded;
            r.AgainRewarded -= onAgainRewardRewarded;
            r.AgainPlayFailed -= onRewardedVideoAdAgainPlayFailRewarded;
            r.AdSourceLoadingStarted -= startLoadingADSourceRewarded;
            r.AdSourceLoadFilled -= finishLoadingADSourceRewarded;
            r.AdSourceBiddingStarted -= startBiddingADSourceRewarded;
            r.AdSourceBiddingFilled -= finishBiddingADSourceRewarded;
            r.AdSourceLoadFailed -= failToLoadADSourceRewarded;
            r.AdSourceBiddingFailed -= failBiddingADSourceRewarded;
            s.Loaded -= onAdLoadOpenApp;
            s.LoadTimedOut -= onAdLoadTimeoutOpenApp;
            s.LoadFailed -= onAdLoadFailedOpenApp;
            s.Closed -= onAdCloseOpenApp;
        }
    }

    /// <summary>
    /// The banner handlers, from here to failBiddingADSource, only log. They request no ad and
    /// touch neither pending flag, so a failed banner load is not retried from here.
    /// </summary>
    public void onAdAutoRefresh(string placementId, AdCallbackInfo info)
    {
        Log.Info(ShapeA("Developer callback onAdAutoRefresh :", placementId, info));
    }

    public void onAdAutoRefreshFail(string placementId, AdError error)
    {
        Log.Info(ShapeC("Developer callback onAdAutoRefreshFail : ", placementId, error));
    }

    public void onAdClick(string placementId, AdCallbackInfo info)
    {
        Log.Info(ShapeA("Developer callback onAdClick :", placementId, info));
    }

    public void onAdClose(string placementId)
    {
        Log.Info(ShapeB("Developer callback onAdClose :", placementId));
    }

    public void onAdCloseButtonTapped(string placementId, AdCallbackInfo info)
    {
        Log.Info(ShapeA("Developer callback onAdCloseButtonTapped :", placementId, info));
    }

    public void onAdImpress(string placementId, AdCallbackInfo info)
    {
        Log.Info(ShapeA("Developer callback onAdImpress :", placementId, info));
    }

    public void onAdLoad(string placementId)
    {
        Log.Info(ShapeB("Developer callback onAdLoad :", placementId));
    }

    public void onAdLoadFail(string placementId, AdError error)
    {
        Log.Info(ShapeC("Developer callback onAdLoadFail : : ", placementId, error));
    }

    public void startLoadingADSource(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer startLoadingADSource------->", info));
    }

    public void finishLoadingADSource(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer finishLoadingADSource------->", info));
    }

    public void failToLoadADSource(AdError error, AdCallbackInfo info)
    {
        Log.Info(ShapeE("Developer failToLoadADSource------erg.errorCode:", error, info));
    }

    public void startBiddingADSource(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer startBiddingADSource------->", info));
    }

    public void finishBiddingADSource(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer finishBiddingADSource------->", info));
    }

    public void failBiddingADSource(AdError error, AdCallbackInfo info)
    {
        Log.Info(ShapeE("Developer failBiddingADSource------erg.errorCode:", error, info));
    }

    /// <summary>
    /// Writes the same prefix as the banner's onAdLoad, so in the log only the placement id tells
    /// the two apart, for example "b_bottom" from "i_cycle" with the default ids. The click and
    /// close lines share their prefixes with the banner in the same way.
    /// </summary>
    public void onAdLoadInterstitial(string placementId)
    {
        Log.Info(ShapeB("Developer callback onAdLoad :", placementId));
    }

    public void onAdClickInterstitial(string placementId, AdCallbackInfo info)
    {
        Log.Info(ShapeA("Developer callback onAdClick :", placementId, info));
    }

    public void onAdCloseInterstitial(string placementId)
    {
        Log.Info(ShapeB("Developer callback onAdClose :", placementId));
        // The ad is gone, so an unclaimed credit lapses here. If the video had ended first,
        // CreditWatchedInterstitial has already cleared the flag and this changes nothing; if the
        // player closed early, a late end callback finds it false and pays nothing.
        _countdownAdPending = false;
        loadInterstitialAd();
    }

    public void onShowInterstitial(string placementId)
    {
        Log.Info(ShapeB("Developer callback onShow :", placementId));
        // Asks for the next ad while this one is still on screen. _countdownAdPending stays as it
        // is, because being shown earns nothing yet; the credit depends on the end callback.
        loadInterstitialAd();
    }

    /// <summary>
    /// Does not ask again; the next request comes from the show, close or show-fail handler. The
    /// pending flag is left alone because a load can fail while another ad is on screen.
    /// </summary>
    public void onInterstitialAdLoadFail(string placementId, AdError error)
    {
        Log.Info(ShapeC("Developer callback onAdLoadFail : : ", placementId, error));
    }

    public void onInterstitialAdShowFail(string placementId, AdError error)
    {
        Log.Info(ShapeB("Developer callback show fail :", placementId));
        // An ad that never appeared cannot be watched, so the credit TimerPanelEnd made pending is
        // dropped before the next ad is requested. Left set, the flag could let a later
        // interstitial that no countdown started earn it.
        _countdownAdPending = false;
        loadInterstitialAd();
    }

    public void startVideoPlaybackInterstitial(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer startVideoPlayback------->", info));
    }

    public void endVideoPlaybackInterstitial(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer endVideoPlayback------->", info));
        // Pays only if the countdown started this ad and the placement is Interstitial_ID. The
        // flag is cleared before the token is checked, so a repeated end callback pays nothing.
        // With the flag set and token "t1", InterstitialWatched gets "t1" and the backend is asked
        // for 1 credit; with an empty token only a warning is logged and the credit is gone.
        CreditWatchedInterstitial(info);
    }

    /// <summary>
    /// Only logs: the pending credit is neither paid nor dropped here, and lapses when the close
    /// handler runs.
    /// </summary>
    public void failVideoPlaybackInterstitial(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer failVideoPlayback------->", info));
    }

    /// <summary>
    /// This and the five ad-source handlers after it use the banner's prefixes word for word, so
    /// only the JSON or error details can tell the streams apart in the log.
    /// </summary>
    public void startLoadingInterstitialADSource(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer startLoadingADSource------->", info));
    }

    public void finishLoadingInterstitialADSource(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer finishLoadingADSource------->", info));
    }

    public void failToLoadInterstitialADSource(AdError error, AdCallbackInfo info)
    {
        Log.Info(ShapeE("Developer failToLoadADSource------erg.errorCode:", error, info));
    }

    public void startInterstitialBiddingADSource(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer startBiddingADSource------->", info));
    }

    public void finishInterstitialBiddingADSource(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer finishBiddingADSource------->", info));
    }

    public void failInterstitialBiddingADSource(AdError error, AdCallbackInfo info)
    {
        Log.Info(ShapeE("Developer failBiddingADSource------erg.errorCode:", error, info));
    }

    public void onReward(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer onReward------->", info));
        // Raises VideoRewarded and VideoRewardedWithToken for whoever started the video, then adds
        // the cash only if ShowRewardedAd had set _rewardButtonPending. The flag is cleared before
        // the cash is added, so a second reward callback for the same press adds nothing: one
        // press gives 250 at the default setting, not 500.
        PayRewardButton(info.ImpressionToken);
    }

    public void onAdVideoClosedEventRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer onAdVideoClosedEvent------->", info));
        // Cleared before VideoClosed is raised, so a subscriber that calls ShowRewardedAd from
        // that event keeps the new pending flag. A reward callback arriving after this point still
        // raises the reward events but adds no cash.
        _rewardButtonPending = false;
        VideoClosed?.Invoke();
        loadVideo();
    }

    public void onAdVideoEndEventRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer onAdVideoEndEvent------->", info));
        // Starts loading the next video early and leaves _rewardButtonPending set, since the
        // reward callback may still follow the end of the video.
        loadVideo();
    }

    public void onAdVideoStartEventRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer onAdVideoStartEvent------->", info));
    }

    public void onAdClickRewarded(string placementId, AdCallbackInfo info)
    {
        Log.Info(ShapeA("Developer callback onAdClick :", placementId, info));
    }

    public void onRewardedVideoAdAgainPlayStartRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer onRewardedVideoAdAgainPlayStart------->", info));
    }

    public void onRewardedVideoAdAgainPlayEndRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer onRewardedVideoAdAgainPlayEnd------->", info));
    }

    public void onRewardedVideoAdAgainPlayClickedRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer onRewardedVideoAdAgainPlayClicked------->", info));
    }

    /// <summary>
    /// Only logs: a reward for a repeated play does not reach PayRewardButton, so it adds no cash
    /// and raises no reward event.
    /// </summary>
    public void onAgainRewardRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer onAgainReward------->", info));
    }

    public void onRewardedVideoAdAgainPlayFailRewarded(AdError error, AdCallbackInfo info)
    {
        // Built by hand rather than with ShapeE, and leaves out the info JSON. Code 7 with message
        // "no fill" ends the line in "code:7---message:no fill".
        Log.Info("Developer onRewardedVideoAdAgainPlayFail------code:" + error.Code + "---message:" + error.Message);
    }

    public void startLoadingADSourceRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer startLoadingADSource------->", info));
    }

    public void finishLoadingADSourceRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer finishLoadingADSource------->", info));
    }

    public void startBiddingADSourceRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer startBiddingADSource------->", info));
    }

    public void finishBiddingADSourceRewarded(AdCallbackInfo info)
    {
        Log.Info(ShapeD("Developer finishBiddingADSource------->", info));
    }

    public void failToLoadADSourceRewarded(AdError error, AdCallbackInfo info)
    {
        Log.Info(ShapeE("Developer failToLoadADSource------erg.errorCode:", error, info));
        // Asks for a video again when a single ad source fails, which the banner and interstitial
        // counterparts do not do.
        loadVideo();
    }

    public void failBiddingADSourceRewarded(AdError error, AdCallbackInfo info)
    {
        Log.Info(ShapeE("Developer failBiddingADSource------erg.errorCode:", error, info));
    }

    /// <summary>
    /// The four app-open handlers do nothing but are still attached, and they count towards
    /// PlainChannelHandlers.
    /// </summary>
    public void onAdLoadOpenApp(string placementId)
    {
    }

    public void onAdLoadTimeoutOpenApp(string placementId)
    {
    }

    public void onAdLoadFailedOpenApp(string placementId, AdError error)
    {
    }

    public void onAdCloseOpenApp(string placementId, AdCallbackInfo info)
    {
    }

    /// <summary>
    /// This handler, onAdLoadFailRewarded and onAdVideoPlayFailRewarded are not in Wire;
    /// addAutoLoadAdPlacementIDRewarded attaches them to the self-loading rewarded channel, outside
    /// SubscribedCount.
    /// </summary>
    public void onAdLoadRewarded(string placementId)
    {
        Log.Info(ShapeB("Developer callback onAdLoad :", placementId));
    }

    public void onAdLoadFailRewarded(string placementId, AdError error)
    {
        Log.Info(ShapeC("Developer callback onAdLoadFail : : ", placementId, error));
        // The new request goes to the plain rewarded channel, since loadVideo does not use the
        // self-loading one.
        loadVideo();
    }

    public void onAdVideoPlayFailRewarded(AdError error, AdCallbackInfo info)
    {
        Log.Info("Developer onAdVideoClosedEvent------->" + ErrorJson(error));
        // A video that failed to play earns no cash, so the press that started it is forgotten
        // before another video is requested.
        _rewardButtonPending = false;
        loadVideo();
    }

    /// <summary>
    /// The helpers add no space after the prefix, so each caller's text carries its own spacing.
    /// "Developer callback onAdClick :" with "i_cycle" gives "Developer callback onAdClick
    /// :i_cycle-&gt;" followed by the JSON.
    /// </summary>
    private static string ShapeA(string prefix, string placementId, AdCallbackInfo info) => prefix + placementId + "->" + info.ToJson();

    private static string ShapeB(string prefix, string placementId) => prefix + placementId;

    /// <summary>
    /// For "i_cycle", code 7 and message "no fill", the part after the prefix reads
    /// "i_cycle--erg.errorCode:7--msg:no fill".
    /// </summary>
    private static string ShapeC(string prefix, string placementId, AdError error) =>
        prefix + placementId + "--erg.errorCode:" + error.Code + "--msg:" + error.Message;

    private static string ShapeD(string prefix, AdCallbackInfo info) => prefix + info.ToJson();

    /// <summary>
    /// Puts the code straight after the prefix with no label of its own, so the prefix has to end
    /// in "erg.errorCode:" as the callers' do. Code 7 and "no fill" then give
    /// "erg.errorCode:7---erg.errorMessage:no fill-&gt;" and the JSON.
    /// </summary>
    private static string ShapeE(string prefix, AdError error, AdCallbackInfo info) =>
        prefix + error.Code + "---erg.errorMessage:" + error.Message + "->" + info.ToJson();

    /// <summary>
    /// Goes through JsonObject so that quotes or line breaks in the message are escaped and the
    /// result stays valid JSON, which the plain joining in ShapeC and ShapeE does not do for its
    /// message.
    /// </summary>
    private static string ErrorJson(AdError error) => new JsonObject { ["code"] = error.Code, ["message"] = error.Message }.ToJsonString();
}
