using Kerbside.Engine;

namespace Kerbside.Content.Scenes;

/// <summary>A scene of the game, built in code from data. Every implementation in this assembly is registered by name.</summary>
public interface ISceneBuilder
{
    /// <summary>The scene's name, as loaded by the game ("MainMenu", "Blocks", ...).</summary>
    string Name { get; }

    void Build(Scene scene);
}

/// <summary>Finds every scene builder of the content layer and registers it with the runtime.</summary>
public static class SceneList
{
    public static IReadOnlyList<ISceneBuilder> All { get; } = typeof(SceneList).Assembly.GetTypes()
        .Where(t => typeof(ISceneBuilder).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .Select(t => (ISceneBuilder)Activator.CreateInstance(t)!)
        .OrderBy(b => b.Name, StringComparer.Ordinal)
        .ToList();

    public static void RegisterAll(SceneCatalogue catalogue)
    {
        foreach (var b in All) catalogue.Register(b.Name, b.Build);
    }
}
