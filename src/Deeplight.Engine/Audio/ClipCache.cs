using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Deeplight.Engine.Core;

namespace Deeplight.Engine.Audio;

/// <summary>
/// Rendered clip samples kept in a folder between runs, so synthesized sound is made once and
/// read back at start-up. A file is named by the clip and a key (a hash of whatever made the
/// samples); a file that is short, of another key or fails its checksum is ignored and made again.
/// </summary>
public sealed class ClipCache(string folder)
{
    private static ReadOnlySpan<byte> Magic => "DLCLIP01"u8;
    private const int HeaderBytes = 8 + 4;
    private const int ChecksumBytes = 8;

    public string Folder { get; } = folder;

    /// <summary>A short stable key for the given parts (say, the synthesis code's version and a clip's parameters).</summary>
    public static string KeyOf(params object[] parts)
        => XxHash64.HashToUInt64(Encoding.UTF8.GetBytes(string.Join('|', parts))).ToString("x16");

    public string PathOf(string name, string key) => Path.Combine(Folder, $"{Sanitize(name)}-{key}.pcm");

    /// <summary>Fills <paramref name="samples"/> from the cache; false (and the buffer untouched) when there is no sound file for it.</summary>
    public bool TryLoad(string name, string key, float[] samples)
    {
        var path = PathOf(name, key);
        if (!File.Exists(path)) return false;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var payload = MemoryMarshal.AsBytes(samples.AsSpan());
            if (bytes.Length != HeaderBytes + payload.Length + ChecksumBytes
                || !bytes.AsSpan(0, 8).SequenceEqual(Magic)
                || BitConverter.ToInt32(bytes, 8) != samples.Length)
            {
                Log.Warning($"The cached sound '{path}' is damaged; it is made again.");
                return false;
            }
            var stored = bytes.AsSpan(HeaderBytes, payload.Length);
            if (XxHash64.HashToUInt64(stored) != BitConverter.ToUInt64(bytes, HeaderBytes + payload.Length))
            {
                Log.Warning($"The cached sound '{path}' is damaged; it is made again.");
                return false;
            }
            stored.CopyTo(payload);
            return true;
        }
        catch (IOException e)
        {
            Log.Warning($"The cached sound '{path}' could not be read ({e.Message}); it is made again.");
            return false;
        }
    }

    /// <summary>Writes the samples under their key (through a temporary file) and removes the clip's files of other keys.</summary>
    public void Save(string name, string key, float[] samples)
    {
        Directory.CreateDirectory(Folder);
        var path = PathOf(name, key);
        var temp = path + ".tmp";
        var payload = MemoryMarshal.AsBytes(samples.AsSpan());
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(Magic);
            file.Write(BitConverter.GetBytes(samples.Length));
            file.Write(payload);
            file.Write(BitConverter.GetBytes(XxHash64.HashToUInt64(payload)));
        }
        File.Move(temp, path, overwrite: true);
        foreach (var old in Directory.EnumerateFiles(Folder, $"{Sanitize(name)}-*.pcm"))
            if (!string.Equals(old, path, StringComparison.Ordinal)) TryDelete(old);
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
    }

    private static string Sanitize(string name)
    {
        var chars = name.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (!char.IsAsciiLetterOrDigit(chars[i])) chars[i] = '_';
        return new string(chars);
    }
}
