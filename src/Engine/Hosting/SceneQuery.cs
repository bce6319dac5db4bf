using System.Numerics;

namespace MiniGameHub.Engine;

/// <summary>
/// Finds scene objects by name or path, as the QA tools name them (QA scripts, the session recorder, the economy
/// simulator's player). The game's own code reaches its objects through typed members, never through these.
/// A name also matches the same name followed by "(Clone)"; "A/B" is an object named B somewhere below one named A.
/// </summary>
public static class SceneQuery
{
    private static bool NameMatches(string objectName, string wanted) =>
        objectName == wanted || (objectName.Length == wanted.Length + 7 && objectName.StartsWith(wanted, StringComparison.Ordinal) && objectName.EndsWith("(Clone)", StringComparison.Ordinal));

    private static bool PathMatches(SceneObject o, string[] parts)
    {
        if (!NameMatches(o.Name, parts[^1])) return false;
        int k = parts.Length - 2;
        for (var p = o.Parent; p != null && k >= 0; p = p.Parent)
            if (NameMatches(p.Name, parts[k])) k--;
        return k < 0;
    }

    private sealed class ShownFinder : IUiVisitor
    {
        public string[] Parts = Array.Empty<string>();
        public SceneObject? Found;

        public bool Visit(SceneObject obj, in Matrix3x2 world, float alpha, in RectF clip, bool hasClip)
        {
            if (alpha <= 0f) return false;
            if (PathMatches(obj, Parts)) Found = obj; // later in drawing order is further front
            return true;
        }
    }

    /// <summary>The front-most shown object matching "Name" or "A/B" (B somewhere below A).</summary>
    public static SceneObject? FindShown(string name)
    {
        var f = new ShownFinder { Parts = name.Split('/') };
        Runtime.Current.Events.Walk(f);
        return f.Found;
    }

    /// <summary>Any object, shown or not, matching the name or path.</summary>
    public static SceneObject? FindAny(string name)
    {
        var parts = name.Split('/');
        SceneObject? found = null;
        void Walk(SceneObject o)
        {
            if (PathMatches(o, parts)) found = o;
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var r in Runtime.Current.RootsInDrawOrder()) Walk(r);
        return found;
    }

    /// <summary>The path of every object in the scene, active or not: roots in drawing order, each depth-first.</summary>
    public static List<string> AllPaths()
    {
        var paths = new List<string>();
        void Walk(SceneObject o)
        {
            paths.Add(o.Path);
            foreach (var c in o.Children) Walk(c);
        }
        foreach (var r in Runtime.Current.RootsInDrawOrder()) Walk(r);
        return paths;
    }
}
