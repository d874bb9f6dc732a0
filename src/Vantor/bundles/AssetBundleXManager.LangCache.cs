/*
 * Fills the persistent "lang" folder from streaming assets, one language after another in a
 * coroutine. Both entry points store the callback and the copy mode in fields and start the same
 * routine, which reads the mode again for each code. A failed download or file write is logged and
 * the loop goes on, so the callback does not prove that every file is there. RemoveAll stops the
 * routine, and its callback then does not run.
 */
using System.Collections;
using Platform;

namespace VantorLib.ABX;

public partial class AssetBundleXManager
{
    /// <summary>The language codes whose files are copied, in copy order.</summary>
    internal static readonly string[] LanguageCodes = ["kr", "cn", "de", "en", "tw", "ar", "pid"];

    /// <summary>Copies every language file from streaming assets to "lang" in the persistent folder, then calls back.</summary>
    public void RefreshLangCache(Action? callback)
    {
        _refreshLangCacheCallBack = callback;
        _extractAllLang = true;
        StartCoroutine(CopyLanguageFiles());
    }

    /// <summary>Copies only the language files missing in "lang", then calls back.</summary>
    public void CheckLangCache(Action? callback)
    {
        _refreshLangCacheCallBack = callback;
        _extractAllLang = false;
        StartCoroutine(CopyLanguageFiles());
    }

    private IEnumerator CopyLanguageFiles()
    {
        var folder = string.Format("{0}/{1}/", Application.persistentDataPath, "lang");
        Directory.CreateDirectory(folder);
        foreach (var code in LanguageCodes)
        {
            var source = string.Format("{0}/{1}/{2}.lang", Application.streamingAssetsPath, "lang", code);
            var destination = string.Format("{0}/{1}.lang", folder, code);
            // Only existence counts here: an outdated copy stays until RefreshLangCache overwrites
            // it.
            if (!_extractAllLang && File.Exists(destination))
                continue;
            Debug.Log("[" + nameof(WebRequest) + "] " + source);
            using var request = WebRequest.Get(source);
            yield return request.SendWebRequest();
            var data = request.downloadHandler.data;
            if (request.isNetworkError || request.isHttpError || data is null)
            {
                Debug.LogWarning(code + " not exist, If in Editor, Use local files.");
                // File.Exists is false for a URL, so this fallback acts only where streaming
                // assets are plain files; otherwise an earlier copy stays as it was.
                if (File.Exists(source))
                    CopyOver(source, destination);
            }
            else
            {
                Write(destination, data);
                Debug.Log("[Save] " + destination);
            }
        }
        // Cleared before the call, so a callback that starts another copy keeps the new callback
        // it stores.
        var callback = _refreshLangCacheCallBack;
        _refreshLangCacheCallBack = null;
        callback?.Invoke();
    }

    private static void CopyOver(string source, string destination)
    {
        try
        {
            File.Copy(source, destination, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Cannot copy " + source + ": " + e.Message);
        }
    }

    // Through a temporary file, so a failed write keeps the old copy.
    private static void Write(string destination, byte[] data)
    {
        var temp = destination + ".part";
        try
        {
            File.WriteAllBytes(temp, data);
            // The temporary file lies in the same folder, so the move is a rename that replaces
            // the old copy only after all bytes are written.
            File.Move(temp, destination, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Cannot write " + destination + ": " + e.Message);
            try
            {
                // Deleting a file that was never created raises nothing.
                File.Delete(temp);
            }
            catch (IOException)
            {
            }
        }
    }
}
