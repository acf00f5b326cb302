using System.Text;
using Rudu.Engine;
using Rudu.Engine.Imaging;
using Rudu.Engine.Storage;
using Rudu.Platform;

namespace Rudu.Game;

/// <summary>
/// Byte files in the data folder with scrambled names and contents: the file of a path is named by
/// <see cref="ToBase64String"/> and holds the bytes XOR <see cref="Key"/>. Writes are atomic (a temporary file,
/// flushed, then renamed over the old one).
/// </summary>
public static class SaveData
{
    /// <summary>
    /// The scramble key. 0x80 maps each of the 65 Base64 characters onto a printable Latin-1 letter or sign
    /// (A-Z to Á-Ú, a-z to á-ú, 0-9 to °-¹, '+' to '«', '/' to '¯', '=' to '½'), none of which a file system on Linux,
    /// macOS or Windows refuses. It must never change: stored files are found and read only with it.
    /// </summary>
    public const byte Key = 0x80;

    /// <summary>Largest file read back (no larger body is ever downloaded to be stored).</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    const string TempMarker = ".tmp-";

    static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>The folder that holds the files (the data folder).</summary>
    public static string Folder => DataFolder.Path;

    /// <summary>UTF-8, then standard Base64 with padding, then every character XOR <see cref="Key"/>.</summary>
    public static string ToBase64String(string originalString) =>
        XorOperation(Convert.ToBase64String(Utf8.GetBytes(originalString ?? "")), Key);

    public static string FilePath(string filePath) => Path.Combine(Folder, ToBase64String(filePath));

    public static bool Exists(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return false;
        try { return File.Exists(FilePath(filePath)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException) { return false; }
    }

    /// <summary>Stores <paramref name="data"/> for <paramref name="filePath"/>. Errors are logged; the task still completes normally.</summary>
    public static async Task SaveAsync(string filePath, byte[] data)
    {
        if (string.IsNullOrEmpty(filePath) || data == null)
        {
            Log.Warn("byte store: nothing saved (no path or no data)");
            return;
        }
        string target = "", temp = "";
        try
        {
            target = FilePath(filePath);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            temp = Path.Combine(Path.GetDirectoryName(target)!, TempMarker + Guid.NewGuid().ToString("N"));
            var scrambled = Encrypt(data);
            await using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, useAsync: true))
            {
                await fs.WriteAsync(scrambled);
                await fs.FlushAsync();
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"byte store: '{filePath}' could not be saved: {e.Message}");
            StorageHealth.ReportWriteFailure(target, e.Message);
            TryDelete(temp);
        }
    }

    /// <summary>
    /// The stored bytes, or null when there is no such file or it cannot be read. Only a regular file is read (a pipe
    /// or a device in its place is never waited on), at most <see cref="MaxFileBytes"/> counted while reading; a copy
    /// that cannot be read is moved aside with a log line.
    /// </summary>
    public static async Task<byte[]?> LoadAsync(string filePath)
    {
        if (string.IsNullOrEmpty(filePath)) return null;
        string path;
        try { path = FilePath(filePath); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            Log.Error($"byte store: '{filePath}' has no usable file name: {e.Message}");
            return null;
        }
        if (RegularFile.KindOf(path) == RegularFile.Kind.Missing && !File.Exists(path)) return null;
        var (bytes, problem) = await RegularFile.ReadAllBytesAsync(path, MaxFileBytes);
        if (bytes != null) return Decrypt(bytes);
        if (problem == "missing") return null;
        Log.Error($"byte store: '{filePath}' could not be read: {problem}");
        AtomicFile.KeepAside(path, problem);
        return null;
    }

    /// <summary>Moves the stored file of <paramref name="filePath"/> aside (kept, with a log line) because its content is bad.</summary>
    public static void KeepAside(string filePath, string problem)
    {
        try
        {
            var path = FilePath(filePath);
            if (File.Exists(path) || Directory.Exists(path)) AtomicFile.KeepAside(path, problem);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or IOException)
        {
            Log.Warn($"byte store: '{filePath}' could not be moved aside: {e.Message}");
        }
    }

    public static byte[] Encrypt(byte[] plainBytes) => XorOperation(plainBytes, Key);

    public static byte[] Decrypt(byte[] encryptedBytes) => XorOperation(encryptedBytes, Key);

    public static byte[] XorOperation(byte[] inputBytes, byte key)
    {
        ArgumentNullException.ThrowIfNull(inputBytes);
        var output = new byte[inputBytes.Length];
        for (int i = 0; i < inputBytes.Length; i++) output[i] = (byte)(inputBytes[i] ^ key);
        return output;
    }

    public static string XorOperation(string input, byte key)
    {
        ArgumentNullException.ThrowIfNull(input);
        return string.Create(input.Length, (input, key), static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = (char)(s.input[i] ^ s.key);
        });
    }

    static void TryDelete(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

/// <summary>
/// Item images: downloaded from the asset host and cached as raw bytes in the byte store, or decoded from the cache
/// without the network. Only bytes that decode as PNG or JPEG are cached; anything else answers null.
/// </summary>
public static class SpriteLoader
{
    public const string png = ".png";
    public const string jpg = ".jpg";

    static SpriteLoader() => StaticReset.Register(() => hostUrl = "");

    /// <summary>Base address of the asset host (http(s), or file:// for the local asset host); set by the inventory loader.</summary>
    public static string hostUrl = "";

    public static async Task<Sprite?> GetSprite(string path, bool isDownloadable, bool isPng) =>
        await GetSpriteAsync(path, isDownloadable, isPng);

    /// <summary>
    /// With <paramref name="isDownloadable"/>: downloads hostUrl/path(.png|.jpg) when the resource guard allows it,
    /// caches the bytes when they are an image, and answers the image; otherwise decodes the cached copy. Null when
    /// refused, on any download failure, when the bytes are not an image, or when nothing is cached.
    /// </summary>
    public static async Task<Sprite?> GetSpriteAsync(string path, bool isDownloadable, bool isPng)
    {
        if (string.IsNullOrEmpty(path)) return null;
        path = path.ToLowerInvariant();
        if (isDownloadable)
        {
            if (!StorageChecker.IsFree) return null;
            var url = Address(path, isPng ? png : jpg);
            if (url == null) return null;
            var bytes = await WebRequest.GetDownloadBytesAsync(url);
            if (bytes == null || bytes.Length == 0) return null;
            var sprite = Decode(bytes, path);
            if (sprite == null)
            {
                Log.Warn($"image cache: '{url}' is not a PNG or JPEG image; not cached");
                return null;
            }
            await SaveData.SaveAsync(path, bytes);
            return sprite;
        }
        if (!SaveData.Exists(path)) return null;
        var cached = await SaveData.LoadAsync(path);
        if (cached == null || cached.Length == 0) return null;
        var fromCache = Decode(cached, path);
        if (fromCache == null) SaveData.KeepAside(path, "not a usable image");
        return fromCache;
    }

    /// <summary>Decodes PNG or JPEG bytes into an image with its pivot at the centre; null when they are not an image.</summary>
    public static Task<Sprite?> GetSpriteToBytes(byte[] data) => Task.FromResult(Decode(data, "downloaded"));

    /// <summary>The download address of a catalogue path; null (with a log line) when the local asset host refuses it.</summary>
    internal static string? Address(string path, string extension)
    {
        var host = hostUrl ?? "";
        if (LocalAssetHost.IsLocal(host))
        {
            if (LocalAssetHost.TryCombine(host, path + extension, out var local, out var error)) return local;
            Log.Warn($"image cache: refused '{path}': {error}");
            return null;
        }
        return host + "/" + path + extension;
    }

    /// <summary>
    /// Item pictures are measured from their header before decoding and refused above
    /// <see cref="ImageLimits.Downloaded"/>, so a small file declaring a huge picture never reaches the decoder.
    /// </summary>
    static Sprite? Decode(byte[]? data, string name)
    {
        // Held as its bytes until drawn: pictures of tabs not opened cost their file size, not their pixels.
        var texture = Texture.FromEncoded(name, data, ImageLimits.Downloaded);
        return texture == null ? null : new Sprite(texture, pivot: new System.Numerics.Vector2(0.5f, 0.5f));
    }
}
