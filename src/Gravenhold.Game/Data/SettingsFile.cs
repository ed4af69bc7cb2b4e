using System.Security.Cryptography;
using System.Text;
using Gravenhold.Engine.Core;
using Gravenhold.Engine.Json;
using Gravenhold.Game.Foundation;

namespace Gravenhold.Game.Data;

/// <summary>The settings document: music and sound volume.</summary>
public sealed class SettingsData
{
    public int musicVolume = 1;
    public int soundVolume = 1;
}

/// <summary>The document written to the settings file.</summary>
public sealed class DataStore
{
    public SettingsData settingsData = new();

    /// <summary>Just before the document is turned into JSON.</summary>
    public void OnBeforeSerialize() => World.Current?.Log.Info("OnBeforeSerialize");

    /// <summary>Just after the document was filled from JSON.</summary>
    public void OnAfterDeserialize() => World.Current?.Log.Info("OnAfterDeserialize");
}

public interface IDataSaver
{
    void Save(DataStore data);

    bool Load(DataStore data);

    void Delete();
}

/// <summary>Writes the document as plain JSON to "tanks.sav" in the data folder.</summary>
public class JsonSaver : IDataSaver
{
    public static string s_Filename = "tanks.sav";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The data folder this saver writes into; the running world's by default.</summary>
    protected readonly string dataDirectory;

    public JsonSaver(string? dataDirectory = null) => this.dataDirectory = dataDirectory ?? AmbientWorld.Get().Options.DataDirectory;

    public static string GetSaveFilename() => GetSaveFilename(AmbientWorld.Get().Options.DataDirectory);

    public static string GetSaveFilename(string dataDirectory) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}", dataDirectory, s_Filename);

    protected string FilePath => GetSaveFilename(dataDirectory);

    public virtual void Save(DataStore data)
    {
        data.OnBeforeSerialize();
        string json = JsonRecord.ToJson(data);
        Directory.CreateDirectory(dataDirectory);
        using var writer = GetWriteStream();
        writer.Write(json);
    }

    /// <summary>
    /// Fills <paramref name="data"/> from the file, keeping the members the file lacks. False when there is no
    /// file, or when it cannot be read (another device's file, a damaged one): the document keeps its values and
    /// the next save replaces the file.
    /// </summary>
    public virtual bool Load(DataStore data)
    {
        if (!File.Exists(FilePath)) return false;
        string json;
        try
        {
            using var reader = GetReadStream();
            json = reader.ReadToEnd();
        }
        catch (Exception e) when (e is CryptographicException or IOException or DecoderFallbackException or UnauthorizedAccessException)
        {
            World.Current?.Log.Warning($"Settings file unreadable, the defaults stay: {e.Message}");
            return false;
        }
        try
        {
            JsonRecord.FromJsonOverwrite(json, data);
        }
        catch (FormatException e)
        {
            World.Current?.Log.Warning($"Settings file damaged, the defaults stay: {e.Message}");
            return false;
        }
        data.OnAfterDeserialize();
        return true;
    }

    public virtual void Delete()
    {
        if (File.Exists(FilePath)) File.Delete(FilePath);
    }

    public virtual TextWriter GetWriteStream() => new StreamWriter(new FileStream(FilePath, FileMode.Create, FileAccess.Write), Utf8);

    public virtual TextReader GetReadStream() => new StreamReader(new FileStream(FilePath, FileMode.Open, FileAccess.Read), Utf8);

    protected static UTF8Encoding Utf8Text => Utf8;
}

/// <summary>
/// Writes the document encrypted: 16 random bytes (a new vector per save), then the UTF-8 JSON encrypted with
/// AES-256-CBC and PKCS#7 padding. The key is PBKDF2 (HMAC-SHA1, 1000 rounds) of this device's id with
/// <see cref="s_Salt"/>, derived anew for each read and write, so a file reads only on the device that wrote it.
/// The salt is an ordinary setting, not a secret; it must stay the same for files to stay readable.
/// </summary>
public class EncryptedJsonSaver : JsonSaver
{
    public static byte[] s_Salt =
    [
        0x47, 0x72, 0x61, 0x76, 0x65, 0x6E, 0x68, 0x6F, 0x6C, 0x64, 0x2D, 0x73, 0x65, 0x74, 0x74, 0x69,
        0x6E, 0x67, 0x73, 0x2D, 0x66, 0x69, 0x6C, 0x65, 0x2D, 0x73, 0x61, 0x6C, 0x74, 0x2D, 0x76, 0x31,
    ];

    private const int Iterations = 1000;
    private readonly string? _deviceId;

    /// <param name="deviceId">The device id to derive the key from; the data folder's own id by default.</param>
    public EncryptedJsonSaver(string? dataDirectory = null, string? deviceId = null) : base(dataDirectory) => _deviceId = deviceId;

    private byte[] DeriveKey()
    {
        string id = _deviceId ?? DeviceIdentifier.Get(dataDirectory);
        return Rfc2898DeriveBytes.Pbkdf2(Encoding.ASCII.GetBytes(id), s_Salt, Iterations, HashAlgorithmName.SHA1, 32);
    }

    public override TextWriter GetWriteStream()
    {
        var file = new FileStream(FilePath, FileMode.Create, FileAccess.Write);
        var iv = RandomNumberGenerator.GetBytes(16);
        file.Write(iv);
        using var aes = Aes.Create();
        aes.Key = DeriveKey();
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        var crypto = new CryptoStream(file, aes.CreateEncryptor(), CryptoStreamMode.Write);
        return new StreamWriter(crypto, Utf8Text);
    }

    public override TextReader GetReadStream()
    {
        var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read);
        var iv = new byte[16];
        file.ReadExactly(iv);
        using var aes = Aes.Create();
        aes.Key = DeriveKey();
        aes.IV = iv;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        var crypto = new CryptoStream(file, aes.CreateDecryptor(), CryptoStreamMode.Read);
        return new StreamReader(crypto, Utf8Text);
    }
}

/// <summary>
/// This device's id: a random id made once and kept in the data folder ("device.id"), so the settings key is
/// tied to this installation without any built-in secret.
/// </summary>
public static class DeviceIdentifier
{
    public const string FileName = "device.id";

    public static string Get(string dataDirectory)
    {
        string path = Path.Combine(dataDirectory, FileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                if (stored.Length > 0) return stored;
            }
            string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            Directory.CreateDirectory(dataDirectory);
            File.WriteAllText(path, id);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Current?.Log.Warning($"Device id unavailable ({e.Message}); settings will not be readable next run.");
            return "unknown-device";
        }
    }
}

/// <summary>
/// Keeps the settings document: loads it when created, saves it when destroyed (normally when the game ends).
/// It survives scene loads; a second manager is destroyed at creation and never saves.
/// </summary>
public sealed class PlayerDataManager : Singleton<PlayerDataManager>
{
    [NonSerialized] public DataStore m_Data = new();
    [NonSerialized] public IDataSaver? m_Saver;

    public int musciVolume
    {
        get => m_Data.settingsData.musicVolume;
        set => m_Data.settingsData.musicVolume = value;
    }

    public int soundVolume
    {
        get => m_Data.settingsData.soundVolume;
        set => m_Data.settingsData.soundVolume = value;
    }

    protected override void OnCreated()
    {
        if (SceneObject.Transform.Parent == null) World.Scenes.KeepAcrossLoads(SceneObject);
        base.OnCreated();
        m_Saver = new EncryptedJsonSaver(World.Options.DataDirectory);
        m_Data = new DataStore();
        m_Saver.Load(m_Data);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(s_Instance, this)) SaveData();
        base.OnDestroyed();
    }

    /// <summary>Writes the settings file; a data folder that cannot be written is logged, never thrown at the game.</summary>
    public void SaveData()
    {
        try
        {
            m_Saver?.Save(m_Data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The settings file could not be saved: " + e.Message);
        }
    }
}
