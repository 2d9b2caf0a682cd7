using Kaldrix.Engine.Diagnostics;
using Kaldrix.Engine.Storage;
using Kaldrix.Game.PlayerData;
using Kaldrix.Online.Backend;

namespace Kaldrix.Game.Account;

public sealed partial class AccountSession
{
    public const string PasswordMismatchText = "Your password and confirmation password do not match. ";
    public const string LoginSuccessText = "Login Sucess";
    public const string SignUpSuccessText = "Sign up Sucess";
    public const string CheckEmailText = "Please check your email";

    public void GetUserEmail(string text) => userEmail = text;
    public void GetUserPassword(string text) => userPassword = text;
    public void GetUserConfirmPassword(string text) => userConfirmPassword = text;
    public void GetUserName(string text) => userName = text;

    /// <summary>The automatic login at start, with the remembered address and password.</summary>
    public void Start()
    {
        if (!prefs.HasKey(PrefKeys.Email))
            return;
        userEmail = prefs.GetString(PrefKeys.Email);
        if (!credentials.TryUnprotect(prefs.GetString(PrefKeys.Password), out var password))
        {
            // The key is gone (another machine, an erased key store): the player types the password again.
            Log.Warning("The remembered password cannot be read; automatic login skipped.");
            View.EmailInputText = userEmail;
            return;
        }
        userPassword = password;
        View.EmailInputText = userEmail;
        View.PasswordInputText = password;
        View.LoadingShown = true;
        backend.Login(userEmail, userPassword, OnLoginSuccess, View.ShowError);
    }

    public void OnClickLogin()
    {
        View.LoadingShown = true;
        backend.Login(userEmail, userPassword, OnLoginSuccess, View.ShowError);
    }

    public void OnClickRegister()
    {
        View.LoadingShown = true;
        if (userPassword != userConfirmPassword)
        {
            // ShowError also hides the busy indicator set above, and no request is sent.
            View.ShowError(PasswordMismatchText);
            return;
        }
        backend.Register(userEmail, userPassword, userName, OnRegisterSuccess, View.ShowError);
    }

    public void OnClickRecoveryEmail()
    {
        View.LoadingShown = true;
        backend.SendRecoveryEmail(userEmail, () =>
        {
            View.LoadingShown = false;
            View.ShowMessage(CheckEmailText, MessageColors.Info);
        }, View.ShowError);
    }

    /// <summary>Deletes the account on the backend, then every local trace of it.</summary>
    public void OnClickLogout()
    {
        // The erase runs only in the success reply, so a failed deletion leaves the saved game and
        // the remembered login in place. Closing comes last because it destroys the controller's
        // object and loads the start-up scene.
        backend.DeleteAccount(() =>
        {
            prefs.DeleteAll();
            if (Preferences.IsOpen)
                Preferences.Engine.DeleteAll();
            credentials.Forget();
            host.CloseAfterAccountDeletion();
        }, View.ShowError);
    }

    private void OnLoginSuccess(LoginResult login)
    {
        logged = true;
        View.LoginRootShown = false;
        View.ProfileRootShown = true;
        View.LogText = LoginSuccessText;
        View.LogColor = MessageColors.Success;
        View.LoginPanelShown = false;
        View.RegisterPanelShown = false;
        accountId = login.AccountId;

        if (accountId != prefs.GetString(PrefKeys.PlayerId))
        {
            // This device's progress belongs to another account (or none): the cloud copy replaces it. That
            // account's balance already holds its welcome gift, so the menu must not pay it again on top.
            host.RestVariables();
            prefs.SetBool(PrefKeys.FreeGift, true);
            prefs.SetString(PrefKeys.PlayerId, accountId);
            View.LogPanelShown = true;
            host.ReloadCurrentScene();
        }
        else
            SetPlayerData();

        Remember();
        if (!IsTrue(PrefKeys.GetStatistics))
            GetStatistics();
        if (!IsTrue(PrefKeys.GetUserData))
            GetUserData();
        GetPlayerProfile();
    }

    private void OnRegisterSuccess(LoginResult login)
    {
        logged = true;
        View.LoginRootShown = false;
        View.ProfileRootShown = true;
        View.ShowMessage(SignUpSuccessText, MessageColors.Success);
        View.RegisterPanelShown = false;
        accountId = login.AccountId;

        // With no PlayerId stored this block is skipped, and progress made before registering
        // stays with the new account.
        if (prefs.HasKey(PrefKeys.PlayerId))
        {
            // Another account used this device: the new account starts empty.
            host.RestVariables();
            userDisplayName = PrefKeys.GuestNamePrefix + Random.Shared.Next(1, 999999);
            prefs.SetString(PrefKeys.PlayerName, userDisplayName);
            host.ReloadCurrentScene();
        }

        // A new account has nothing to download, so both flags are set at once and a later login
        // to it on this device keeps the local progress.
        prefs.SetString(PrefKeys.GetStatistics, PrefKeys.FlagTrue);
        prefs.SetString(PrefKeys.GetUserData, PrefKeys.FlagTrue);
        Remember();
        prefs.SetString(PrefKeys.PlayerId, accountId);
        SetPlayerData();
        GetPlayerProfile();
    }

    /// <summary>Keeps the address and the encrypted password for the next automatic login.</summary>
    private void Remember()
    {
        prefs.SetString(PrefKeys.Email, userEmail);
        prefs.SetString(PrefKeys.Password, credentials.Protect(userPassword));
    }
}
