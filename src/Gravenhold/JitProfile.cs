using System.Runtime;

namespace Gravenhold;

/// <summary>
/// The window's start compiles several hundred methods that have no precompiled code (mostly the framework's
/// generic collections and queries made over the game's own types, and the calls into the native window library)
/// on the main thread as it first meets them. The runtime notes which ones a start compiled in
/// <see cref="FileName"/> in the data folder and, at the next start in that folder, compiles them again on a thread
/// of its own from the launcher's entry on, ahead of the main thread, which then finds them ready.
/// The file is the runtime's own: it is written when the process ends, or 12 s after the start if it runs that long;
/// one that does not fit the game's assemblies (another build, a damaged file) is passed over and written anew. The
/// data folder is held by one game at a time, so no two processes write it at once.
/// </summary>
public static class JitProfile
{
    /// <summary>The profile's name in the data folder.</summary>
    public const string FileName = "start.jitprofile";

    /// <summary>
    /// Begins playing back the profile of the last window start in <paramref name="dataDirectory"/> and recording
    /// this one's. Call once, on the main thread, as early as the data folder is known and held.
    /// </summary>
    public static void Begin(string dataDirectory)
    {
        ProfileOptimization.SetProfileRoot(dataDirectory);
        ProfileOptimization.StartProfile(FileName);
    }
}
