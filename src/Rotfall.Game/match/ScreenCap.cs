using System.Globalization;
using Rotfall.Game.Weapons.Framework;
using Rotfall.Platform.Audio;
using Rotfall.Platform.Core;
using Rotfall.Platform.Hosting;
using Rotfall.Platform.Input;

namespace Rotfall.Game.Match;

/// <summary>
/// F12 writes a screenshot, "SceenGrab00.png", "SceenGrab01.png", … into a "screenshots" folder beside the
/// preferences. Numbers already taken on disk (an earlier run, an earlier scene) are skipped, so nothing is
/// ever overwritten.
/// </summary>
public sealed class ScreenCap : VantageMonobehaviorBase
{
    public const string FolderName = "screenshots";

    public int _index;
    public Key _captureKey = Key.F12;
    public string _fileTitle = "SceenGrab";
    public AudioClip? _captureSound;

    public ScreenCap() => _showDebug = true;

    public string OutputCaptureFileTitle =>
        _fileTitle + _index.ToString("00", CultureInfo.InvariantCulture) + ".png";

    /// <summary>The folder the files go to; without a preferences folder (tests) the working folder.</summary>
    public string Folder => Path.Combine(Runtime.Preferences.Directory ?? ".", FolderName);

    public override void OnStart()
    {
        base.OnStart();
        if (_captureSound != null && CachedAudioSource == null)
            CachedAudioSource = SceneObject.AddComponent(new AudioSource { PlayOnAwake = false });
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        if (DeviceInput.GetKeyDown(_captureKey)) Capture();
    }

    /// <summary>Asks for a screenshot into the next unused file; returns its path (null when the folder cannot be made).</summary>
    public string? Capture()
    {
        string folder;
        try
        {
            folder = Folder;
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Warning($"Screenshot skipped: the folder cannot be made ({e.Message}).");
            return null;
        }

        while (File.Exists(Path.Combine(folder, OutputCaptureFileTitle))) _index++;
        var path = Path.Combine(folder, OutputCaptureFileTitle);
        var log = Runtime.Log;
        ScreenCapture.Of(Runtime).Request(path, ok =>
        {
            if (ok) log.Info("Frame Captured, saved as " + path);
        });
        if (CachedAudioSource != null && _captureSound != null) CachedAudioSource.PlayOneShot(_captureSound);
        _index++;
        return path;
    }
}
