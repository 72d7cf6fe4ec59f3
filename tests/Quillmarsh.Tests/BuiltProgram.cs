using System.Diagnostics;

namespace Quillmarsh.Tests;

/// <summary>
/// Finds a program of this solution built in the same configuration as the tests, building it first if it is
/// missing, so tests can run the real thing (the desktop head, the save probe) as a child process.
/// </summary>
internal static class BuiltProgram
{
    /// <param name="projectFolder">The project's folder relative to the solution, e.g. "src/Quillmarsh.Desktop".</param>
    /// <param name="name">The project and assembly name.</param>
    public static string Locate(string projectFolder, string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillmarsh.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string project = Path.Combine(dir!.FullName, projectFolder);
        string config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        string dll = Path.Combine(project, "bin", config, "net10.0", name + ".dll");
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo("dotnet")
            {
                ArgumentList = { "build", Path.Combine(project, name + ".csproj"), "-c", config, "-v", "q", "-nologo" },
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            string output = build.StandardOutput.ReadToEnd();
            build.WaitForExit();
            Assert.True(build.ExitCode == 0, $"{name} did not build:\n" + output);
        }
        return dll;
    }
}
