using System.Reflection;

namespace Fletch.Engine.Level;

/// <summary>Components the game keeps one of per level: a second one in the scene is refused.</summary>
internal sealed partial class LevelReader
{
    void CheckOnePerScene()
    {
        var first = new Dictionary<Type, PendingComponent>();
        foreach (var p in pending)
        {
            if (p.holder.isTemplate || p.type.GetCustomAttribute<OnePerSceneAttribute>() == null) continue;
            if (first.TryGetValue(p.type, out var kept))
                Error(p.line, new Site(p.objectPath, p.typeName, ""), $"a level has one {p.typeName}, and it is on '{kept.objectPath}' already");
            else first[p.type] = p;
        }
    }
}
