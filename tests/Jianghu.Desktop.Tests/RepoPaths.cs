namespace Jianghu.Desktop.Tests;

/// <summary>Folders of the repository and of the built executable, found from the test assembly.</summary>
internal static class RepoPaths
{
    /// <summary>The folder holding Jianghu.slnx.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The executable's assembly, built beside the tests by the project reference.</summary>
    public static string DesktopDll => Path.Combine(AppContext.BaseDirectory, "Jianghu.Desktop.dll");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Jianghu.slnx"))) return dir.FullName;
        throw new InvalidOperationException("Jianghu.slnx not found above " + AppContext.BaseDirectory);
    }
}
