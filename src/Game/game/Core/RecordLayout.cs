/*
 * Gives each record type a short fingerprint that Files writes into the envelope and compares on
 * reading. Describe walks the type recursively and writes names and types into one text, Compute
 * hashes that text, and Fingerprint caches the result per type. The same Options serve writing and
 * reading, but the fingerprint does not cover them, so changing them alters the data without
 * changing the fingerprint.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Core;

/// <summary>
/// The layout fingerprint of a record type: a hash over its serialized members' names and types, so a
/// cached record written by a build with other fields is recognised and dropped instead of half-read.
/// </summary>
internal static class RecordLayout
{
    private static readonly ConcurrentDictionary<Type, string> Fingerprints = new();

    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
    };

    public static string Fingerprint(Type type) => Fingerprints.GetOrAdd(type, Compute);

    private static string Compute(Type type)
    {
        var text = new StringBuilder();
        Describe(type, text, new HashSet<Type>());
        // Keeps 16 hex digits, the first 64 bits of the hash.
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())))[..16];
    }

    /// <summary>
    /// A type X with one public int field A gives "X{A:System.Int32{}}".
    /// </summary>
    private static void Describe(Type type, StringBuilder text, HashSet<Type> seen)
    {
        text.Append(type.FullName).Append('{');
        // A type already seen is written by name alone, which also ends the recursion for types
        // that refer to themselves.
        if (type.IsPrimitive || type == typeof(string) || type.IsEnum || type == typeof(Guid) || !seen.Add(type))
        {
            text.Append('}');
            return;
        }
        if (type.IsArray)
        {
            Describe(type.GetElementType()!, text, seen);
        }
        else if (type.IsGenericType)
        {
            foreach (var argument in type.GetGenericArguments())
            {
                Describe(argument, text, seen);
            }
        }
        // System types are not opened up; a type without a namespace is, as null falls to true.
        if (!type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? true)
        {
            const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance;
            const BindingFlags All = Public | BindingFlags.NonPublic;
            var fields = type.GetFields(All).Where(f => f.IsPublic || f.IsDefined(typeof(System.Text.Json.Serialization.JsonIncludeAttribute)));
            // Sorted by name because reflection promises no order, and another order would change
            // the hash.
            foreach (var field in fields.OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                text.Append(field.Name).Append(':');
                Describe(field.FieldType, text, seen);
            }
            foreach (var property in type.GetProperties(Public).Where(p => p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0).OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                text.Append(property.Name).Append(':');
                Describe(property.PropertyType, text, seen);
            }
        }
        text.Append('}');
    }
}
