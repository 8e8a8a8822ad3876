using System.Reflection;

namespace Vantor.Engine.Tests.Support;

/// <summary>Where the checkout is, for tests that read committed content.</summary>
public static class Repo
{
    public static string Root { get; } = Path.GetFullPath(typeof(Repo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "RepoRoot").Value!);

    public static string SampleModels => Path.Combine(Root, "content", "sample", "models");
}
