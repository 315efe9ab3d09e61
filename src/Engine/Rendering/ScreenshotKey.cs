using System.Globalization;
using Engine.Core;
using Engine.Input;

namespace Engine.Rendering;

/// <summary>
/// The screenshot key: pressing F12 asks for a picture of the frame being drawn, to be saved as the next free
/// "screenshot-NNNN.png" of a folder (the data folder's "screenshots"), so a press never overwrites an earlier one.
/// The window host answers the request when it draws; holding the key asks once.
/// </summary>
public sealed class ScreenshotKey : WorldSystem
{
    public const Key TriggerKey = Key.F12;
    public const string FolderName = "screenshots";
    private const string Prefix = "screenshot-";
    private const string Extension = ".png";

    private bool _requested;

    public ScreenshotKey(string folder) => Folder = Path.GetFullPath(folder);

    public string Folder { get; }

    // After every behaviour of the frame, so the key reads the same frame's input whatever the systems' order.
    protected internal override void OnFrameEnd()
    {
        if (World.GetSystem<InputSystem>()?.GetKeyDown(TriggerKey) == true) _requested = true;
    }

    /// <summary>The file the frame being drawn should go to, once per press; null when nothing was asked.</summary>
    public string? TakeRequest()
    {
        if (!_requested) return null;
        _requested = false;
        return NextFreePath();
    }

    /// <summary>One past the highest number already in the folder (gaps left by deleted pictures stay gaps).</summary>
    public string NextFreePath()
    {
        int highest = 0;
        if (Directory.Exists(Folder))
        {
            foreach (var file in Directory.EnumerateFiles(Folder, Prefix + "*" + Extension))
            {
                var name = Path.GetFileName(file.AsSpan());
                if (name.Length <= Prefix.Length + Extension.Length) continue;
                var digits = name[Prefix.Length..^Extension.Length];
                if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest && n < int.MaxValue) highest = n;
            }
        }
        return Path.Combine(Folder, Prefix + (highest + 1).ToString("D4", CultureInfo.InvariantCulture) + Extension);
    }
}
