using System.Globalization;
using Velmar.Host;

// The panel that sends a player with an outdated build to the store.
public sealed partial class Launch
{
    public SceneObject subview = null!;
    public Button subviewBg = null!;
    public SceneObject oldAppTip = null!;
    public Button btnAppStore = null!;

    public void ShowSubview()
    {
        subviewBg.SceneObject.Active = true;
        subview.Active = true;
    }

    /// <summary>Hides the panel, its backdrop and each of its pages.</summary>
    public void CloseSubview()
    {
        subviewBg.SceneObject.Active = false;
        subview.Active = false;
        foreach (var page in subview.Children)
        {
            page.Active = false;
        }
    }

    /// <summary>Compares part by part, over the build's parts only.</summary>
    private static bool IsOlder(string build, string configured)
    {
        string[] wanted = configured.Split('.');
        foreach (var (i, part) in build.Split('.').Index())
        {
            string other = i < wanted.Length
                ? wanted[i]
                : throw new FormatException($"\"{configured}\" has fewer parts than \"{build}\".");
            int order = int.Parse(part, CultureInfo.InvariantCulture).CompareTo(int.Parse(other, CultureInfo.InvariantCulture));
            if (order != 0)
            {
                return order < 0;
            }
        }

        return false;
    }

    private static void OnAppStoreClick()
    {
        Links.Open(launchInfo?.app_url);
        Engine.Quit();
    }

    private void SetUpStorePanel()
    {
        CloseSubview();
        subviewBg.Clicked += CloseSubview;
        btnAppStore.Clicked += OnAppStoreClick;
    }

    /// <summary>Whether this build may start. A version that cannot be compared does not lock the player out.</summary>
    private bool checkAppVersion(LaunchInfo launchInfo)
    {
        try
        {
            if (IsOlder(RuntimeEnv.APP_VERSION, launchInfo.app_ver!))
            {
                ShowAppStoreUpdate();
                return false;
            }
        }
        catch (Exception failure)
        {
            Log.Error("check app version error: " + failure.Message);
        }

        return true;
    }

    private void ShowAppStoreUpdate()
    {
        ShowSubview();
        oldAppTip.Active = true;
    }
}
