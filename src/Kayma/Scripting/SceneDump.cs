/*
 * Dumps the live scene as one flat JSON array. Write opens the file and walks the roots; WriteTree
 * emits an object, then recurses into its children, so a parent's entry comes before theirs and
 * nesting shows only in the path. Texts and button states come from the script input, not from the
 * objects directly.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Kayma.Platform.Engine;

namespace Kayma.Scripting;

/// <summary>Writes the scene tree as JSON: one entry per object with its path, flags, pose and texts.</summary>
public static class SceneDump
{
    public static void Write(Engine engine, string path, IScriptInput input)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(path);
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        json.WriteStartArray();
        foreach (var root in engine.Roots)
            if (root.IsAlive) WriteTree(json, root, root.Name, input);
        json.WriteEndArray();
    }

    static void WriteTree(Utf8JsonWriter json, SceneObject o, string path, IScriptInput input)
    {
        json.WriteStartObject();
        json.WriteString("path", path);
        json.WriteString("name", o.Name);
        json.WriteString("tag", o.Tag);
        json.WriteBoolean("active", o.ActiveInHierarchy);
        Vector(json, "position", o.Transform.Position);
        Vector(json, "euler", o.Transform.EulerAngles);
        var text = input.TextOf(o);
        if (text is not null) json.WriteString("text", text);
        // Null means there is no such state to report, so the property is left out; false is
        // written.
        var interactable = input.InteractableOf(o);
        if (interactable is not null) json.WriteBoolean("interactable", interactable.Value);
        json.WriteEndObject();
        // Recursing after the object is closed keeps the array flat: a child Door of Root gets the
        // path Root/Door. Inactive children are listed too, with active false.
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.IsAlive) WriteTree(json, child.SceneObject, path + "/" + child.Name, input);
    }

    static void Vector(Utf8JsonWriter json, string name, System.Numerics.Vector3 v)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(MathF.Round(v.X, 4));
        json.WriteNumberValue(MathF.Round(v.Y, 4));
        json.WriteNumberValue(MathF.Round(v.Z, 4));
        json.WriteEndArray();
    }
}
