using Platform;

namespace VantorLib;

/// <summary>
/// A boot component that checks for the base pack like <see cref="DummyEntry"/> and, when the
/// expansion files are missing, draws a full-screen prompt of its own with a fetch button.
/// </summary>
/// <remarks>Main thread only. Where no store downloader exists it never prompts and removes itself at its first draw.</remarks>
public sealed class DownloadObb : MonoBehaviour
{
    private const int FontSize = 20;

    public Dictionary<string, string> text = new();

    private string errorMsg = string.Empty;
    private IExpansionFileDownloader? downloader;
    private GUIStyle? _labelStyle;
    private GUIStyle? _buttonStyle;

    /// <summary>The expansion files must be fetched.</summary>
    public bool needsDownload { get; private set; }

    internal string ErrorMessage => errorMsg;

    protected override void Awake()
    {
        var package = Application.dataPath;
        if (package.EndsWith(".apk", StringComparison.Ordinal))
        {
            if (BasePack.InArchive(package))
            {
                Debug.Log("APK DUMMY FILE FINDED:");
                return;
            }
            Debug.Log("APK DUMMY FILE FAILED:");
        }
        // Only a platform with a store downloader goes further; the desktop stops here.
        var found = ExpansionFiles.Obtain();
        if (found is null)
            return;
        var main = found.GetMainOBBPath();
        if (main is not null && BasePack.InArchive(main))
        {
            Debug.Log("OBB DUMMY FILE FINDED:");
            return;
        }
        Debug.Log(main is null ? "No OBB:" : "OBB DUMMY FILE FAILED:");
        text = BootTexts.ForDownloadObb(Application.systemLanguage);
        downloader = found;
        if (!found.available)
        {
            Debug.Log(BasePack.AndroidOnly);
            return;
        }
        if (found.GetExpansionFilePath() is not null)
        {
            if (found.GetMainOBBPath() is not null && found.GetPatchOBBPath() is not null)
                return;
            needsDownload = true;
            errorMsg = text["obb_tip"];
        }
        else
        {
            errorMsg = text["storage_error"];
        }
    }

    protected override void OnGUI()
    {
        if (errorMsg.Length == 0 && !needsDownload)
            Destroy(this);
        float w = Screen.width, h = Screen.height;
        GUI.Box(new Rect(0f, 0f, w, h), string.Empty);
        if (errorMsg.Length > 0)
        {
            _labelStyle ??= new GUIStyle(GUI.skin.label) { fontSize = FontSize, alignment = TextAnchor.MiddleCenter };
            _labelStyle.normal.textColor = Color.white;
            GUI.Label(new Rect(0.15f * w, 0.25f * h, 0.7f * w, 0.1f * w), errorMsg, _labelStyle);
        }
        if (needsDownload)
        {
            _buttonStyle ??= new GUIStyle(GUI.skin.button) { fontSize = FontSize };
            if (GUI.Button(new Rect(0.15f * w, 0.4f * h, 0.7f * w, 0.2f * w), text["fetchOBB"], _buttonStyle))
            {
                downloader?.FetchOBB();
                errorMsg = text["obb_download_finish"];
                needsDownload = false;
            }
        }
    }
}
