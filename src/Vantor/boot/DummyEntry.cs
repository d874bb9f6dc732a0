/*
 * Drives start-up as a state machine polled every frame. Start loads the texts and runs both
 * checks once; Update repeats whichever checks are still wanted, then hides the prompt or shows
 * the failing condition. CheckPermission and CheckOBB set the two success flags, and CheckComplete
 * loads the next scene once both hold. The needCheck flags decide whether a check may run again,
 * and OnClick raises them when the player presses the button.
 */
using Platform;
using Platform.UI;

namespace VantorLib;

/// <summary>
/// The boot scene's entry: makes sure the storage-write permission is granted and the base pack is
/// present (in the installed package or the main expansion file), then loads the scene "Game".
/// While a check fails it shows one text and one button that fixes the failing condition.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class DummyEntry : MonoBehaviour
{
    private const string GameScene = "Game";

    private bool complete;
    private bool permissionSuccess;
    private bool obbSuccess;
    private bool needCheckingOBB = true;
    private bool needCheckPermission = true;
    private Dictionary<string, string> text = new();
    private bool autoPermissioned;
    private IExpansionFileDownloader? downloader;
    private bool _clickRegistered;

    public Text? infoText;
    public Button? btn;
    public Text? btnText;
    public Image? logo;

    /// <summary>The crash-report service's application id, set in the boot scene.</summary>
    public string crashReportAppId = string.Empty;

    internal bool IsComplete => complete;

    internal bool PermissionSuccess => permissionSuccess;

    internal bool ObbSuccess => obbSuccess;

    internal bool NeedCheckingOBB => needCheckingOBB;

    protected override void Awake() => RegisterClick();

    protected override System.Collections.IEnumerator? Start()
    {
        // Tried again because the button may have been assigned after Awake; _clickRegistered
        // prevents a second listener, which would run OnClick twice per press.
        RegisterClick();
        // A failing version request or crash-report start is logged and the boot goes on, so the
        // prompt always has its texts.
        try
        {
            VersionData.Init();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        try
        {
            CrashReporter.ConfigDebugMode(false);
            // Throws on an empty id, and the exception handler is then not enabled.
            CrashReporter.InitWithAppId(crashReportAppId);
            CrashReporter.EnableExceptionHandler();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        Debug.Log("DummyEntry!" + Time.time);
        text = BootTexts.ForDummyEntry(Application.systemLanguage);
        // Must come before CheckOBB, which can take permissionSuccess back; in the reverse order
        // this check could overwrite that with true.
        CheckPermission();
        CheckOBB();
        // Keeps Update from opening the archives every frame; a press of the fetch button sets the
        // flag again.
        needCheckingOBB = false;
        CheckComplete();
        return null;
    }

    protected override void Update()
    {
        Debug.Log("DUMMY UPDATE");
        CheckOBB();
        CheckPermission();
        // Stays true once the scene load was requested, so later frames neither load it again nor
        // show the prompt.
        if (CheckComplete())
        {
            Debug.Log("DUMMY FAIL");
            HidePrompt();
            return;
        }
        Debug.Log("DUMMY SUCCESS!");
        ShowPrompt();
        // Permission comes before the pack, in the same order as in OnClick, so the button's label
        // matches what it does.
        if (!permissionSuccess)
        {
            SetTexts(obbSuccess ? Text("storage_require") : Text("storage_error"), Text("give_permissions"));
        }
        else if (!obbSuccess)
        {
            SetTexts(Text("obb_tip"), Text("fetchOBB"));
        }
    }

    private void CheckPermission()
    {
        if (permissionSuccess || !needCheckPermission)
            return;
        if (Permission.HasUserAuthorizedPermission(Permission.ExternalStorageWrite))
        {
            Debug.Log("Permission Success!");
            permissionSuccess = true;
            needCheckPermission = false;
            return;
        }
        Debug.Log("Permission Failed: Storage Write");
        // The request is made unasked only once; otherwise Update would repeat it every frame.
        // needCheckPermission stays true, so a later grant is noticed without a click.
        if (!autoPermissioned)
        {
            Permission.RequestUserPermission(Permission.ExternalStorageWrite);
            autoPermissioned = true;
        }
        permissionSuccess = false;
    }

    private void CheckOBB()
    {
        if (obbSuccess || !needCheckingOBB)
            return;
        if (Application.dataPath.EndsWith(".apk", StringComparison.Ordinal))
        {
            if (BasePack.InArchive(Application.dataPath))
            {
                obbSuccess = true;
                needCheckingOBB = false;
                Debug.Log("APK DUMMY FILE FINDED:");
                return;
            }
            Debug.Log("APK DUMMY FILE FAILED:");
        }
        downloader ??= ExpansionFiles.Obtain();
        // Without a downloader the pack counts as present, so the desktop gets past this check.
        if (downloader is null)
        {
            Debug.Log("Cannot Init obbDownloader");
            obbSuccess = true;
            needCheckingOBB = false;
            return;
        }
        var main = downloader.GetMainOBBPath();
        if (main is not null)
        {
            if (BasePack.InArchive(main))
            {
                Debug.Log("OBB DUMMY FILE FINDED:");
                obbSuccess = true;
                needCheckingOBB = false;
                return;
            }
            Debug.Log("OBB DUMMY FILE FAILED:");
        }
        else
        {
            Debug.Log("No OBB:");
        }
        // The pack is missing but can be fetched. needCheckingOBB is left as it is, so after a
        // fetch click every frame looks again until the pack is found.
        if (downloader.available)
        {
            obbSuccess = false;
            // A missing expansion path is treated as missing storage access, so the prompt asks
            // for permission before it offers the fetch.
            if (downloader.GetExpansionFilePath() is null)
                permissionSuccess = false;
            return;
        }
        Debug.Log(BasePack.AndroidOnly);
        obbSuccess = true;
        needCheckingOBB = false;
    }

    private bool CheckComplete()
    {
        if (complete)
            return true;
        if (!obbSuccess || !permissionSuccess)
            return false;
        // complete is set only after this call, so if loading throws, the next Update tries again.
        SceneManager.LoadScene(GameScene);
        complete = true;
        Debug.Log("DUMMY CHECKED!" + Time.time);
        return true;
    }

    private void OnClick()
    {
        if (!permissionSuccess)
        {
            needCheckPermission = true;
            Permission.RequestUserPermission(Permission.ExternalStorageWrite);
        }
        else if (!obbSuccess)
        {
            needCheckingOBB = true;
            downloader?.FetchOBB();
        }
    }

    private void RegisterClick()
    {
        if (_clickRegistered || btn == null)
            return;
        btn.onClick.AddListener(OnClick);
        _clickRegistered = true;
    }

    /// <summary>
    /// Gives an empty string for an unknown key, so a missing text never stops the boot.
    /// </summary>
    private string Text(string key) => text.TryGetValue(key, out var value) ? value : string.Empty;

    private void SetTexts(string info, string button)
    {
        if (infoText != null)
            infoText.text = info;
        if (btnText != null)
            btnText.text = button;
    }

    private void ShowPrompt() => SetPrompt(0.3f, true);

    private void HidePrompt() => SetPrompt(1f, false);

    /// <summary>
    /// Each widget is optional. The logo dims to 0.3 behind the prompt and returns to full opacity
    /// when it is hidden.
    /// </summary>
    private void SetPrompt(float logoAlpha, bool shown)
    {
        if (logo != null)
            logo.color = new Color(1f, 1f, 1f, logoAlpha);
        if (infoText != null)
            infoText.gameObject.SetActive(shown);
        if (btn != null)
            btn.gameObject.SetActive(shown);
    }
}
