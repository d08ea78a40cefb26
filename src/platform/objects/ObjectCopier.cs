namespace Ridgehaul.Platform;

/// <summary>Makes a copy of a template tree. References inside the tree point at the copies.</summary>
internal static class ObjectCopier
{
    public static SceneObject Copy(Scene scene, SceneObject template, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(scene, template, parent, map);

        object? Remap(object? value) => value != null && map.TryGetValue(value, out var mapped) ? mapped : value;

        foreach (var (from, to) in map.ToArray())
            if (from is Component fc && to is Component tc)
                tc.CopyFrom(fc, Remap);
        return copy;
    }

    private static SceneObject CopyTree(Scene scene, SceneObject template, SceneObject? parent, Dictionary<object, object> map)
    {
        var obj = scene.CreateObject(template.Name, parent, template.Tag);
        obj.Transform.LocalPosition = template.Transform.LocalPosition;
        obj.Transform.LocalRotation = template.Transform.LocalRotation;
        obj.Transform.LocalScale = template.Transform.LocalScale;
        if (parent == null)
        {
            // A copied root lands where the template stands in the world.
            obj.Transform.Position = template.Transform.Position;
            obj.Transform.Rotation = template.Transform.Rotation;
        }
        // Flags first, without steps: the copy's steps run once it is fully wired.
        obj.SetActiveQuietly(template.ActiveSelf);
        map[template] = obj;
        map[template.Transform] = obj.Transform;

        foreach (var c in template.Components)
        {
            var fresh = (Component)Activator.CreateInstance(c.GetType())!;
            obj.AttachQuietly(fresh);
            map[c] = fresh;
        }
        foreach (var child in template.Transform.Children.ToArray())
            CopyTree(scene, child.Owner, obj, map);
        return obj;
    }
}
