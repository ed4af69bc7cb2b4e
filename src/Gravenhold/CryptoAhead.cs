using System.Security.Cryptography;

namespace Gravenhold;

/// <summary>
/// The settings file is decrypted as the splash's scene is entered: its first use of the cryptography loads the
/// runtime's native shim and the system's crypto libraries and starts them (10-20 ms). Doing one key derivation and
/// making one decryptor on a thread of its own from the launcher's entry has them loaded and started by then. It
/// reads and writes nothing, and what it makes is thrown away.
/// </summary>
public static class CryptoAhead
{
    public static void Begin() => new Thread(WarmUp) { IsBackground = true, Name = "Crypto start" }.Start();

    private static void WarmUp()
    {
        try
        {
            Rfc2898DeriveBytes.Pbkdf2("start"u8, new byte[16], 1, HashAlgorithmName.SHA1, 32);
            using var aes = Aes.Create();
            aes.Key = new byte[32];
            using var decryptor = aes.CreateDecryptor();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A crypto library that cannot start is met again by the settings' own read, on the main thread, which
            // answers for it as it always has.
        }
    }
}
