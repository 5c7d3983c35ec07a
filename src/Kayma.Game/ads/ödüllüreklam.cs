/*
 * Pays money or fuel for watched videos. A button method checks that a video is available, shows
 * it and sets the flag for its kind of reward. When the agent later raises its rewarded event, the
 * handler reads both balances from the stored settings, adds the flagged reward, writes it back
 * and clears the flag. OnEnable and OnDisable attach and detach the handlers, so payment happens
 * only while the component is enabled; the other events are just logged.
 */
using System.Globalization;
using Kayma.Platform.Ads;
using Kayma.Platform.Engine;
using Kayma.Platform.Store;

namespace Kayma.Game.Ads;

/// <summary>
/// Behind the watch-video buttons: a video started from the money button pays 250 money, from the fuel
/// button 10 litres, whatever the SDK says the reward is.
/// </summary>
public sealed class ödüllüreklam : Script
{
    const float paraödülü = 250f;
    const float yakıtödülü = 10f;

    /// <summary>
    /// Read once when the component is constructed, so a key changed in the settings afterwards
    /// does not reach this instance's Init call.
    /// </summary>
    string uygulamaıd = AdKeys.Rewarded;
    /// <summary>
    /// A working copy of the stored balance, not the authority: it can go stale between events and
    /// is read again before anything is added to it.
    /// </summary>
    float para;
    float yakıt;
    /// <summary>
    /// Set by the money button and cleared once the reward is paid; it is how the rewarded handler
    /// knows which balance to raise.
    /// </summary>
    bool reklamizlemeparakontrol;
    bool reklamaizlemeyakıtkontrol;

    /// <summary>
    /// The agent subscribed to in OnEnable; null while the component is not attached.
    /// </summary>
    AdAgent? bağlıajan;

    AdAgent Ajan => AdAgent.For(Engine);

    protected override void OnEnable()
    {
        // One local serves all eight subscriptions and is then stored, so OnDisable removes them
        // from the very agent they were added to.
        var a = Ajan;
        a.RewardedVideoOpened += RewardedVideoAdOpenedEvent;
        a.RewardedVideoClosed += RewardedVideoAdClosedEvent;
        a.RewardedVideoAvailabilityChanged += RewardedVideoAvailabilityChangedEvent;
        a.RewardedVideoStarted += RewardedVideoAdStartedEvent;
        a.RewardedVideoEnded += RewardedVideoAdEndedEvent;
        a.RewardedVideoRewarded += RewardedVideoAdRewardedEvent;
        a.RewardedVideoShowFailed += RewardedVideoAdShowFailedEvent;
        a.RewardedVideoClicked += RewardedVideoAdClickedEvent;
        bağlıajan = a;
    }

    // Removed again so that a menu entered twice neither logs twice nor pays from a destroyed component.
    protected override void OnDisable()
    {
        if (bağlıajan is not { } a) return;
        a.RewardedVideoOpened -= RewardedVideoAdOpenedEvent;
        a.RewardedVideoClosed -= RewardedVideoAdClosedEvent;
        a.RewardedVideoAvailabilityChanged -= RewardedVideoAvailabilityChangedEvent;
        a.RewardedVideoStarted -= RewardedVideoAdStartedEvent;
        a.RewardedVideoEnded -= RewardedVideoAdEndedEvent;
        a.RewardedVideoRewarded -= RewardedVideoAdRewardedEvent;
        a.RewardedVideoShowFailed -= RewardedVideoAdShowFailedEvent;
        a.RewardedVideoClicked -= RewardedVideoAdClickedEvent;
        bağlıajan = null;
    }

    protected override void Start()
    {
        Ajan.ValidateIntegration();
        Ajan.Init(uygulamaıd);
        // The same two keys are read and written in the rewarded handler; a spelling changed in
        // one place only would split the balance in two.
        para = StoredSettings.GetFloat("para");
        yakıt = StoredSettings.GetFloat("yakıtkayıt");
    }

    public void ödüllüreklamizle_paraödülü()
    {
        // Without a video the method returns before the flag is set, so a press that showed
        // nothing cannot be paid by a later event.
        if (!Ajan.IsRewardedVideoAvailable())
        {
            Log.Info("ödüllü video mevcut değil");
            Scenes.Toast.Show(GameTexts.NoVideoYet);
            return;
        }
        Ajan.ShowRewardedVideo();
        Log.Info("gösterildi");
        reklamizlemeparakontrol = true;
    }

    public void ödüllüreklamizle_yakıtödülü()
    {
        if (!Ajan.IsRewardedVideoAvailable())
        {
            Log.Info("ödüllü video mevcut değil");
            Scenes.Toast.Show(GameTexts.NoVideoYet);
            return;
        }
        Ajan.ShowRewardedVideo();
        Log.Info("gösterildi");
        reklamaizlemeyakıtkontrol = true;
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        Log.Info("vexa-script: AppPauseHook = " + isPaused);
        Ajan.OnApplicationPause(isPaused);
    }

    void RewardedVideoAdOpenedEvent() => Log.Info("vexa-script: I got RewardedVideoAdOpenedEvent");

    void RewardedVideoAdClosedEvent() => Log.Info("vexa-script: I got RewardedVideoAdClosedEvent");

    /// <summary>
    /// Only logged: the button methods ask the agent for availability at each press instead of
    /// remembering this value.
    /// </summary>
    void RewardedVideoAvailabilityChangedEvent(bool available) =>
        Log.Info("vexa-script: I got RewardedVideoAvailabilityChangedEvent, value = " + available);

    void RewardedVideoAdStartedEvent() => Log.Info("vexa-script: I got RewardedVideoAdStartedEvent");

    void RewardedVideoAdEndedEvent() => Log.Info("vexa-script: I got RewardedVideoAdEndedEvent");

    /// <summary>
    /// The placement's amount and name go to the log only; what is paid comes from the constants
    /// and the flags. A repeated event without a new press finds the flags cleared and pays
    /// nothing.
    /// </summary>
    void RewardedVideoAdRewardedEvent(AdReward placement)
    {
        // Fresh values, so that what another screen changed since the start survives.
        para = StoredSettings.GetFloat("para");
        yakıt = StoredSettings.GetFloat("yakıtkayıt");
        if (reklamizlemeparakontrol)
        {
            // With 1200 stored, 1200 + 250 = 1450 is written back under the same key, and the fuel
            // balance is left alone.
            para += paraödülü;
            StoredSettings.SetFloat("para", para);
            Log.Info("ödül verildi");
            Log.Info("vexa-script: I got RewardedVideoAdRewardedEvent, amount = " +
                     placement.RewardAmount.ToString(CultureInfo.InvariantCulture) + " name = " + placement.RewardName);
            reklamizlemeparakontrol = false;
        }
        if (reklamaizlemeyakıtkontrol)
        {
            // Fuel works the same way: 35 stored becomes 45.
            yakıt += yakıtödülü;
            StoredSettings.SetFloat("yakıtkayıt", yakıt);
            reklamaizlemeyakıtkontrol = false;
        }
    }

    void RewardedVideoAdShowFailedEvent(AdError error) =>
        Log.Info("vexa-script: I got RewardedVideoAdShowFailedEvent, code :  " + error.Code.ToString(CultureInfo.InvariantCulture) +
                 ", description : " + error.Description);

    void RewardedVideoAdClickedEvent(AdReward placement) =>
        Log.Info("vexa-script: I got RewardedVideoAdClickedEvent, name = " + placement.RewardName);
}
