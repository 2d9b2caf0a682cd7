using Kaldrix.Engine;
using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.FrontEnd.Links;
using Kaldrix.Game.PlayerData;

namespace Kaldrix.Game.FrontEnd;

/// <summary>The feedback, rating and social buttons of the menu; sits on the menu controller's object.</summary>
public sealed class SendMail : Behaviour
{
    /// <summary>The link settings, or null when the settings file was missing or invalid (links then stay closed).</summary>
    public LinkSettings? Settings { get; set; }

    /// <summary>Where links go.</summary>
    public ILinkOpener Opener { get; set; } = new DesktopLinkOpener();

    /// <summary>The store identifier of the app.</summary>
    public string packageName => Settings?.PackageName ?? "";

    /// <summary>Opens a prepared feedback mail.</summary>
    public void EmailUs()
    {
        if (Settings is null) return;
        Open(MailText.FeedbackLink(Settings.FeedbackAddress, DeviceInfo.Model, DeviceInfo.OperatingSystemName));
    }

    /// <summary>Opens the store page for rating.</summary>
    public void ClickRateButton()
    {
        if (Settings is null) return;
        Open("market://details?id=" + packageName);
    }

    /// <summary>Pays the photo-sharing reward once, then opens the profile.</summary>
    public void ClickInstaButton()
    {
        Reward(PrefKeys.Instagram);
        if (Settings is not null) Open("instagram://user?username=" + Settings.PhotoProfileUser);
    }

    /// <summary>Pays the video-channel reward once, then opens the channel.</summary>
    public void ClickYoutubeButton()
    {
        Reward(PrefKeys.Youtube);
        if (Settings is not null) Open(Settings.VideoChannelUrl);
    }

    /// <summary>Reads the link settings from the content folder, logging why when they cannot be used.</summary>
    public static LinkSettings? TryLoad(string contentRoot)
    {
        try
        {
            return LinkSettings.Load(contentRoot);
        }
        catch (FormatException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    private void Reward(string flag)
    {
        if (SocialReward.TryClaim(Preferences.Game, flag)) GetComponent<MainMenu>()?.saveCoin(SocialReward.Coins);
    }

    private void Open(string link) => Opener.Open(link);
}
