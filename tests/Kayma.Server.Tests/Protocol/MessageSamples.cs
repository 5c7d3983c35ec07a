using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Kayma.Protocol;
using MemoryPack;

namespace Kayma.Server.Tests.Protocol;

/// <summary>
/// Every message of the union, found by reflection, each filled with values that differ from its defaults and
/// from each other (so a swapped pair of members shows), and a plain text form for comparing two of them.
/// </summary>
static class MessageSamples
{
    public static IEnumerable<Type> MessageTypes() => typeof(IMessage).Assembly.GetTypes()
        .Where(t => typeof(IMessage).IsAssignableFrom(t) && t is { IsInterface: false, IsAbstract: false })
        .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>A message of that type with every member set; the same type always gives the same values.</summary>
    public static IMessage Filled(Type type) => (IMessage)Fill(type, Activator.CreateInstance(type), type.Name)!;

    /// <summary>
    /// The members in wire order, or the public fields of a plain struct. A settable property left off the wire
    /// comes last, so a member that stops travelling fails the round trip instead of going unseen.
    /// </summary>
    public static IReadOnlyList<MemberInfo> Members(Type type)
    {
        var ordered = type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanWrite && p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.GetCustomAttribute<MemoryPackOrderAttribute>()?.Order ?? int.MaxValue)
            .ThenBy(p => p.Name, StringComparer.Ordinal)
            .Cast<MemberInfo>().ToList();
        if (ordered.Count > 0) return ordered;
        return type.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).Cast<MemberInfo>().ToList();
    }

    public static object? Get(MemberInfo m, object owner) => m is PropertyInfo p ? p.GetValue(owner) : ((FieldInfo)m).GetValue(owner);

    static Type TypeOf(MemberInfo m) => m is PropertyInfo p ? p.PropertyType : ((FieldInfo)m).FieldType;

    // A member's value comes from its path (ChatPublish.Text), not its place, so two members that swap places read wrong.
    static object? Fill(Type type, object? current, string path)
    {
        int n = Seed(path);
        if (type == typeof(string)) return $"{path[(path.LastIndexOf('.') + 1)..]}ğ{n}";
        if (type == typeof(bool)) return current is not true;
        if (type == typeof(byte)) return (byte)(n % 250 + 1);
        if (type == typeof(short)) return (short)(-n);
        if (type == typeof(int)) return n * 1000 + 1;
        if (type == typeof(long)) return n * 100_000L + 1;
        if (type == typeof(float)) return n + 0.5f;
        if (type == typeof(double)) return n + 0.25;
        if (type == typeof(Vector3)) return new Vector3(n, n + 0.5f, -n);
        if (type == typeof(Quaternion)) return new Quaternion(n, -n, n + 0.5f, 0.25f);
        if (type == typeof(byte[])) return new[] { (byte)n, (byte)(n >> 8), (byte)0xFF };
        if (type.IsEnum)
        {
            var values = Enum.GetValues(type);
            return values.GetValue((Array.IndexOf(values, current) + 1) % values.Length);
        }
        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            var array = Array.CreateInstance(element, 2);
            for (int i = 0; i < 2; i++) array.SetValue(Fill(element, Default(element), $"{path}[{i}]"), i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var (key, value) = (type.GenericTypeArguments[0], type.GenericTypeArguments[1]);
            var map = (IDictionary)Activator.CreateInstance(type)!;
            for (int i = 0; i < 2; i++) map[Fill(key, Default(key), $"{path}.k{i}")!] = Fill(value, Default(value), $"{path}.v{i}");
            return map;
        }
        if (type == typeof(PropertyValue))
            return (n % 4) switch { 0 => PropertyValue.Of(true), 1 => PropertyValue.Of(n), 2 => PropertyValue.Of(n + 0.5f), _ => PropertyValue.Of($"p{n}") };
        if (Nullable.GetUnderlyingType(type) is { } inner) return Fill(inner, Default(inner), path);

        // A packable class or struct: fill its members.
        var owner = current ?? Activator.CreateInstance(type)!;
        foreach (var m in Members(type))
        {
            var value = Fill(TypeOf(m), Get(m, owner), $"{path}.{m.Name}");
            if (m is PropertyInfo p) p.SetValue(owner, value);
            else ((FieldInfo)m).SetValue(owner, value);
        }
        return owner;
    }

    // Stable across runs and machines (string.GetHashCode is not), 1..9973.
    static int Seed(string path)
    {
        uint h = 2166136261;
        foreach (char c in path) h = (h ^ c) * 16777619;
        return (int)(h % 9973) + 1;
    }

    static object? Default(Type t) => t.IsValueType ? Activator.CreateInstance(t) : t == typeof(string) ? "" : null;

    /// <summary>A member-by-member text of a value, for comparing two messages with a readable difference.</summary>
    public static string Describe(object? value)
    {
        var text = new StringBuilder();
        Describe(value, text);
        return text.ToString();
    }

    static void Describe(object? value, StringBuilder text)
    {
        switch (value)
        {
            case null: text.Append("null"); return;
            case string s: text.Append('"').Append(s).Append('"'); return;
            case IFormattable f when value.GetType().IsPrimitive || value.GetType().IsEnum || value is Vector3 or Quaternion:
                text.Append(f.ToString(null, CultureInfo.InvariantCulture)); return;
            case bool b: text.Append(b ? "true" : "false"); return;
            case PropertyValue p: text.Append(p.Kind).Append(':').Append(p.Number).Append(':').Append(p.Text); return;
            case IDictionary map:
                text.Append('{');
                foreach (var key in map.Keys.Cast<object>().OrderBy(k => Describe(k), StringComparer.Ordinal))
                {
                    Describe(key, text); text.Append('='); Describe(map[key], text); text.Append(' ');
                }
                text.Append('}');
                return;
            case IEnumerable items:
                text.Append('[');
                foreach (var item in items) { Describe(item, text); text.Append(' '); }
                text.Append(']');
                return;
        }
        text.Append(value.GetType().Name).Append('(');
        foreach (var m in Members(value.GetType()))
        {
            text.Append(m.Name).Append('=');
            Describe(Get(m, value), text);
            text.Append(' ');
        }
        text.Append(')');
    }
}
