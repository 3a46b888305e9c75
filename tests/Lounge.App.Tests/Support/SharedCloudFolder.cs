using System.Runtime.CompilerServices;

namespace Lounge.App.Tests.Support;

/// <summary>
/// Points every app run of these tests (in-process and child processes, which inherit the environment) at one temp
/// cloud folder instead of the user's, with stand-ins that answer in the next frame, so a short headless run sees
/// the online services' start-up through.
/// </summary>
internal static class SharedCloudFolder
{
    public static string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lounge-app-tests", "cloud-" + Guid.NewGuid().ToString("N"));

    [ModuleInitializer]
    internal static void PointAppsAtIt()
    {
        Environment.SetEnvironmentVariable(Lounge.Services.ServicePlatform.CloudDirVariable, Path);
        Environment.SetEnvironmentVariable(Lounge.Services.ServicePlatform.CloudLatencyVariable, "0");
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
                // A child process may still hold a file; the temp folder is cleaned later.
            }
        };
    }
}
