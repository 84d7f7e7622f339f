using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zelquist.art;

/// <summary>
/// Keeps a generated library on disk ($XDG_CACHE_HOME/zelquist/art-&lt;version&gt;/), so later starts read it
/// instead of drawing again. A file is tied to the art version, the scale and the exact build of this
/// assembly, and ends with a SHA-256 of its content: anything else, or a damaged file, is regenerated.
/// </summary>
public static class ArtCache
{
    private static readonly byte[] Magic = "ZQART1\n"u8.ToArray();

    /// <summary>The cache folder of this art version under the user's cache directory.</summary>
    public static string DefaultFolder()
    {
        var root = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".cache");
        return Path.Combine(root, "zelquist", $"art-{ArtLibrary.Version}");
    }

    /// <summary>Reads the cached library for this scale, or generates it and stores it for next time.</summary>
    public static ArtLibrary LoadOrGenerate(float scale = 1f, string? folder = null)
    {
        folder ??= DefaultFolder();
        var file = FileFor(folder, scale);
        if (TryRead(file, scale) is { } cached) return cached;
        var library = ArtLibrary.Generate(scale);
        TryWrite(folder, file, library);
        return library;
    }

    /// <summary>The cache file for a scale in a folder; its name carries the build of this assembly.</summary>
    public static string FileFor(string folder, float scale)
    {
        var build = typeof(ArtCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");
        return Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"scale-{scale:0.###}-{build}.bin"));
    }

    /// <summary>The library stored in the file, or null when it is missing, damaged or made for another version or scale.</summary>
    public static ArtLibrary? TryRead(string file, float scale)
    {
        try
        {
            if (!File.Exists(file)) return null;
            var bytes = File.ReadAllBytes(file);
            if (bytes.Length < Magic.Length + 32) return null;
            var body = bytes.AsSpan(0, bytes.Length - 32);
            if (!SHA256.HashData(body).AsSpan().SequenceEqual(bytes.AsSpan(bytes.Length - 32))) return null;
            using var reader = new BinaryReader(new MemoryStream(bytes, 0, body.Length), Encoding.UTF8);
            if (!reader.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) return null;
            if (reader.ReadInt32() != ArtLibrary.Version || reader.ReadSingle() != scale) return null;
            var images = new ArtImage[reader.ReadInt32()];
            for (var i = 0; i < images.Length; i++)
            {
                var name = reader.ReadString();
                int w = reader.ReadInt32(), h = reader.ReadInt32(), inset = reader.ReadInt32();
                images[i] = new ArtImage(name, w, h, reader.ReadBytes(w * h * 4), inset);
            }
            var clips = new ArtClip[reader.ReadInt32()];
            for (var i = 0; i < clips.Length; i++)
            {
                var name = reader.ReadString();
                int rate = reader.ReadInt32(), channels = reader.ReadInt32();
                var loop = reader.ReadBoolean();
                var samples = new short[reader.ReadInt32()];
                reader.Read(System.Runtime.InteropServices.MemoryMarshal.AsBytes(samples.AsSpan()));
                clips[i] = new ArtClip(name, rate, channels, samples, loop);
            }
            return new ArtLibrary(scale, images, clips);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException or KeyNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Writes atomically (temporary file, then rename) and drops files of other builds; failures only cost the cache.</summary>
    internal static void TryWrite(string folder, string file, ArtLibrary library)
    {
        var temp = file + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.ReadWrite, FileShare.None))
            {
                using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
                {
                    writer.Write(Magic);
                    writer.Write(ArtLibrary.Version);
                    writer.Write(library.Scale);
                    writer.Write(library.Images.Count);
                    foreach (var image in library.Images.Values)
                    {
                        writer.Write(image.Name);
                        writer.Write(image.Width);
                        writer.Write(image.Height);
                        writer.Write(image.SliceInset);
                        writer.Write(image.Pixels);
                    }
                    writer.Write(library.Clips.Count);
                    foreach (var clip in library.Clips.Values)
                    {
                        writer.Write(clip.Name);
                        writer.Write(clip.SampleRate);
                        writer.Write(clip.Channels);
                        writer.Write(clip.Loop);
                        writer.Write(clip.Samples.Length);
                        writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(clip.Samples.AsSpan()));
                    }
                }
                stream.Position = 0;
                var hash = SHA256.HashData(stream);
                stream.Write(hash);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, file, overwrite: true);
            foreach (var old in Directory.EnumerateFiles(folder, "scale-*.bin"))
                if (old != file && !old.Contains(Path.GetFileNameWithoutExtension(file).Split('-')[^1], StringComparison.Ordinal))
                    File.Delete(old);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
