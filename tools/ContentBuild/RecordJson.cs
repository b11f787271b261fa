/*
 * Converts between JSON tokens and record objects by reflection, in both directions. ToObject
 * picks a conversion from the declared type and, for lists, maps and records, comes back to itself
 * for each value, while FromObject walks the runtime values. The path grows on the way down, as in
 * "root.Items[2].Text", so that a SourceError can point at the bad value; the first one thrown
 * ends the conversion. Window elements need "kind" because the declared type may be only a base:
 * KindOf writes it and ElementType turns it back into a type.
 */
using Framework;
using System.Collections;
using System.Reflection;
using Framework.VelmWin;
using Newtonsoft.Json.Linq;

namespace ContentBuild;

/// <summary>
/// Strict conversion between authored JSON and record objects: every JSON field must name a public property,
/// and every value must have the property's JSON kind (no numbers as text, no text as numbers).
/// Window elements carry a "kind" (Container, Button, Label, ...) naming their model.
/// </summary>
internal static class RecordJson
{
    private const string KindField = "kind";

    public static object ToObject(JToken token, Type type, string path)
    {
        if (type == typeof(string))
        {
            return token.Type == JTokenType.String ? (string)token! : throw Wrong(path, "text", token);
        }

        if (type == typeof(int))
        {
            // The range is tested on the long value, so 3000000000 is refused with its path
            // instead of overflowing in the cast to int. 2.0 is a Float token and is refused too.
            return token.Type == JTokenType.Integer && (long)token >= int.MinValue && (long)token <= int.MaxValue ? (int)token : throw Wrong(path, "a 32-bit integer", token);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (token.Type is not (JTokenType.Integer or JTokenType.Float))
            {
                throw Wrong(path, "a number", token);
            }

            // Without the cast to object both branches would become double, and a boxed double
            // can't be set on a float property.
            return type == typeof(float) ? (object)(float)token : (double)token;
        }

        if (type == typeof(bool))
        {
            return token.Type == JTokenType.Boolean ? (bool)token : throw Wrong(path, "true or false", token);
        }

        if (type.IsEnum)
        {
            // The name is checked first because Enum.Parse would also take numeric text such as
            // "1" or a list joined by commas.
            if (token.Type == JTokenType.String && Enum.GetNames(type).Contains((string)token!))
            {
                return Enum.Parse(type, (string)token!);
            }

            throw new SourceError(path, "expected one of " + string.Join(", ", Enum.GetNames(type)) + ", found " + token.ToString(Newtonsoft.Json.Formatting.None));
        }

        if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(ObservableList<>)))
        {
            return ToList(token, type, path);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            return ToMap(token, type, path);
        }

        return ToRecord(token, type, path);
    }

    public static JToken FromObject(object value)
    {
        switch (value)
        {
            case string or int or float or double or bool:
                return new JValue(value);
            case Enum:
                return new JValue(value.ToString());
            case IDictionary map:
                var mapObject = new JObject();
                foreach (DictionaryEntry entry in map)
                {
                    mapObject[(string)entry.Key] = entry.Value is null ? JValue.CreateNull() : FromObject(entry.Value);
                }

                return mapObject;
            case IList list:
                var array = new JArray();
                foreach (var item in list)
                {
                    array.Add(item is null ? JValue.CreateNull() : FromObject(item));
                }

                return array;
        }

        var record = new JObject();
        if (value is VLWElementModel)
        {
            record[KindField] = KindOf(value.GetType());
        }

        // Null members are left out, unlike null list items and map entries, which are written as
        // null. Properties without a setter are skipped because ToRecord would refuse their names.
        foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (property.CanWrite && property.GetIndexParameters().Length == 0 && property.GetValue(value) is { } member)
            {
                record[property.Name] = FromObject(member);
            }
        }

        return record;
    }

    private static object ToRecord(JToken token, Type type, string path)
    {
        if (token is not JObject source)
        {
            throw Wrong(path, "an object", token);
        }

        // Only these two declared types are narrowed by "kind"; a property declared as another
        // model type is created as that type.
        if (type == typeof(VLWElementModel) || type == typeof(VLWContainerModel))
        {
            type = ElementType(source, type, path);
        }

        var record = Activator.CreateInstance(type) ?? throw new SourceError(path, "cannot make a " + type.Name);
        foreach (var field in source.Properties())
        {
            // On an element, "kind" names the model and is no property to set. On other records it
            // is a field like the rest and must match a writable property.
            if (field.Name == KindField && record is VLWElementModel)
            {
                continue;
            }

            var property = type.GetProperty(field.Name, BindingFlags.Public | BindingFlags.Instance);
            if (property is null || !property.CanWrite)
            {
                throw new SourceError(path, "unknown field '" + field.Name + "' of " + type.Name);
            }

            var fieldPath = path + "." + field.Name;
            // A null token is handled here because ToObject has no case for it and would report a
            // wrong kind.
            property.SetValue(record, field.Value.Type == JTokenType.Null ? null : ToObject(field.Value, property.PropertyType, fieldPath));
        }

        return record;
    }

    private static object ToList(JToken token, Type type, string path)
    {
        if (token is not JArray array)
        {
            throw Wrong(path, "a list", token);
        }

        var itemType = type.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(type)!;
        for (var i = 0; i < array.Count; i++)
        {
            list.Add(ToObject(array[i], itemType, path + "[" + i + "]"));
        }

        return list;
    }

    private static object ToMap(JToken token, Type type, string path)
    {
        if (token is not JObject source)
        {
            throw Wrong(path, "an object of entries", token);
        }

        var valueType = type.GetGenericArguments()[1];
        var map = (IDictionary)Activator.CreateInstance(type)!;
        foreach (var entry in source.Properties())
        {
            // Entry names are used as keys unchanged, so the dictionary type must have string
            // keys.
            map[entry.Name] = entry.Value.Type == JTokenType.Null ? null : ToObject(entry.Value, valueType, path + "." + entry.Name);
        }

        return map;
    }

    private static Type ElementType(JObject source, Type declared, string path)
    {
        var kind = source[KindField];
        if (kind is null || kind.Type != JTokenType.String)
        {
            throw new SourceError(path, "a window element needs a \"kind\" such as \"Container\" or \"Button\"");
        }

        // "Button" gives "Framework.VelmWin.VLWButtonModel", matched by case. The type must also
        // fit the declared one, so a place for a VLWContainerModel refuses a model that doesn't
        // derive from it, and an abstract model can't be created.
        var type = typeof(VLWElementModel).Assembly.GetType("Framework.VelmWin.VLW" + (string)kind! + "Model");
        if (type is null || type.IsAbstract || !declared.IsAssignableFrom(type))
        {
            throw new SourceError(path, "unknown window element kind '" + (string)kind! + "' here");
        }

        return type;
    }

    /// <summary>
    /// Cuts three characters from the front and five from the end, so "VLWButtonModel" gives
    /// "Button". It must stay the inverse of the name built in ElementType, and a model class named
    /// otherwise would get a kind that can't be read back.
    /// </summary>
    private static string KindOf(Type type) => type.Name["VLW".Length..^"Model".Length];

    private static SourceError Wrong(string path, string expected, JToken found) =>
        new(path, "expected " + expected + ", found " + found.ToString(Newtonsoft.Json.Formatting.None));
}
