using System.Numerics;
using Cobble;

namespace TesselGame;

/// <summary>Look-ups the passenger scripts make once when they start (not per frame).</summary>
public static class SceneSearch
{
    /// <summary>The active object of that exact name nearest to a point, in any loaded scene; null when none.</summary>
    public static SceneObject? NearestNamed(Engine engine, string name, Vector3 point)
    {
        SceneObject? best = null;
        var bestDistance = float.MaxValue;
        foreach (var scene in engine.Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots) Visit(root, name, point, ref best, ref bestDistance);
        }
        return best;
    }

    private static void Visit(SceneObject o, string name, Vector3 point, ref SceneObject? best, ref float bestDistance)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        if (o.Name == name)
        {
            var d = Vector3.DistanceSquared(o.Transform.Position, point);
            if (d < bestDistance)
            {
                best = o;
                bestDistance = d;
            }
        }
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Visit(children[i].Owner, name, point, ref best, ref bestDistance);
    }
}
