/*
 * Wraps each inspected value in a record holding its run-time type, flags for how it can be
 * opened, and a link to the record of the level it was listed from. Opening or refreshing a level
 * calls GetAllFieldsFromType, which turns that level's value into child records pointing back
 * through parentField. ToggleBoolean and RemoveFromParentArray follow those links to the live
 * holder or container and change it there. After a removal the level has to be listed again,
 * because the remaining records keep their old indexes.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using Framework.Reflection;
using Helm;

namespace Framework.DebugHelpers;

public static partial class GlobalInspectorGUIImpl
{
    /// <summary>
    /// One member, element or root object of the inspector: its name, run-time type, value, what it can be opened as,
    /// and where it came from (the holder, the level's record, the element's index or key).
    /// </summary>
    public sealed class FieldInfoCustom
    {
        /// <summary>
        /// FlattenHierarchy adds the public and protected static members of base types. Listing and
        /// ToggleBoolean share these flags so that a listed member is looked up again on the same
        /// terms.
        /// </summary>
        public const BindingFlags bindingFlags = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

        /// <summary>A member read by reflection from <paramref name="_parent"/>.</summary>
        public FieldInfoCustom(MemberInfo m, object? _parent, FieldInfoCustom? _parentField)
        {
            ArgumentNullException.ThrowIfNull(m);
            name = m.Name;
            parent = _parent;
            parentField = _parentField;
            isStatic = ReflectionHelper.IsStatic(m);
            value = ReflectionHelper.GetFieldOrPropertyValue(m, _parent);
            // The value's own type wins over the declared one: a member declared as object that
            // holds a List<int> is described and opened as a list. The declared type is used only
            // while the value is null.
            type = value?.GetType() ?? ReflectionHelper.GetFieldOrPropertyType(m);
            Describe();
        }

        /// <summary>An element of a list, an array or a dictionary.</summary>
        public FieldInfoCustom(string _name, Type _type, object? _value, FieldInfoCustom? _parentField, bool _isStatic)
        {
            // parent stays null for an element, so ToggleBoolean leaves it alone; its container is
            // reached through parentField.value instead.
            name = _name;
            parentField = _parentField;
            isStatic = _isStatic;
            value = _value;
            type = _value?.GetType() ?? _type;
            Describe();
        }

        /// <summary>The inspected object itself.</summary>
        public FieldInfoCustom(Type m_type, object? _value)
        {
            ArgumentNullException.ThrowIfNull(m_type);
            // Neither parent nor parentField is set here, so a root can be neither toggled nor
            // removed.
            name = m_type.Name;
            type = m_type;
            value = _value;
            isStatic = true;
            Describe();
        }

        public string name { get; }

        public Type type { get; }

        public bool isStatic { get; }

        public string displayName { get; private set; } = string.Empty;

        public object? value { get; private set; }

        public bool isNavigable { get; private set; }

        public bool isList { get; private set; }

        public bool isArray { get; private set; }

        public bool isDict { get; private set; }

        public bool isRemovable { get; private set; }

        public object? parent { get; }

        public FieldInfoCustom? parentField { get; }

        /// <summary>
        /// The int index for an array or list element, the key object for a dictionary entry, and
        /// null for other records, which makes RemoveFromParentArray return at once.
        /// </summary>
        public object? parentArrayId { get; private set; }

        public static List<FieldInfoCustom> GetAllFieldsFromType(object? value, FieldInfoCustom _parentField)
        {
            ArgumentNullException.ThrowIfNull(_parentField);
            return GetAllFieldsFromType(_parentField.type, value, _parentField);
        }

        /// <summary>The records of a value's elements (array, list, dictionary) or of its fields and readable properties, obsolete ones left out.</summary>
        public static List<FieldInfoCustom> GetAllFieldsFromType(Type t, object? value, FieldInfoCustom? _parentField)
        {
            ArgumentNullException.ThrowIfNull(t);
            var records = new List<FieldInfoCustom>();
            switch (value)
            {
                // Arrays implement IList too, so this case must stay ahead of the list case.
                case Array array:
                    for (var i = 0; i < array.Length; i++)
                    {
                        records.Add(new FieldInfoCustom(Index(i), t.GetElementType() ?? typeof(object), array.GetValue(i), _parentField, false) { parentArrayId = i });
                    }

                    return records;
                case IList list:
                    // Matters only for null elements: a null in a List<string> is described as
                    // string, while a non-null element uses its own type.
                    var elementType = t.IsGenericType ? t.GetGenericArguments()[0] : typeof(object);
                    for (var i = 0; i < list.Count; i++)
                    {
                        records.Add(new FieldInfoCustom(Index(i), elementType, list[i], _parentField, false) { parentArrayId = i });
                    }

                    return records;
                case IDictionary dictionary:
                    var valueType = t.IsGenericType && t.GetGenericArguments().Length == 2 ? t.GetGenericArguments()[1] : typeof(object);
                    foreach (DictionaryEntry entry in dictionary)
                    {
                        // The key's text is only the record's name. The key object itself is kept
                        // for removal, so an int key 5 shows as "5" but is removed as the number.
                        records.Add(new FieldInfoCustom(Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty, valueType, entry.Value, _parentField, false) { parentArrayId = entry.Key });
                    }

                    return records;
            }

            // A null value matches none of the cases above and also ends up here, with its members
            // listed from t alone.
            foreach (var member in ReflectionHelper.GetMembers(t, bindingFlags, MemberTypes.Field | MemberTypes.Property, typeof(ObsoleteAttribute)))
            {
                records.Add(new FieldInfoCustom(member, value, _parentField));
            }

            if (value is SceneObject or Transform)
            {
                var transform = value is SceneObject sceneObject ? sceneObject.transform : (Transform)value;
                var children = new Transform[transform.childCount];
                for (var i = 0; i < children.Length; i++)
                {
                    children[i] = transform.GetChild(i);
                }

                // Child transforms are offered as one array record, so opening it goes through the
                // array case above and its elements are not removable.
                records.Add(new FieldInfoCustom("Children", typeof(Transform[]), children, _parentField, false));
            }

            return records;
        }

        /// <summary>Flips a boolean member on its holder: a field, or a property through its setter (a read-only property stays).</summary>
        public void ToggleBoolean()
        {
            if (parent is null)
            {
                return;
            }

            var holder = parent.GetType();
            var target = isStatic ? null : parent;
            if (holder.GetField(name, bindingFlags) is { } field && field.FieldType == typeof(bool))
            {
                // Flips what the holder has now, not the record's value, which may have gone stale
                // since the level was listed.
                var flipped = !(bool)field.GetValue(target)!;
                field.SetValue(target, flipped);
                value = flipped;
            }
            else if (holder.GetProperty(name, bindingFlags) is { PropertyType: var propertyType, CanWrite: true } property && propertyType == typeof(bool) && property.GetIndexParameters().Length == 0)
            {
                property.SetValue(target, !(bool)property.GetValue(target)!);
                // Read back through the getter, since a setter may alter or ignore what it is
                // given.
                value = property.GetValue(target);
            }
        }

        /// <summary>Removes this element from its level's list or dictionary; the level's records are rebuilt by <see cref="RefreshCurrentField"/>.</summary>
        public void RemoveFromParentArray()
        {
            if (parentArrayId is null || parentField?.value is not { } container)
            {
                return;
            }

            // The index dates from the last listing. With four elements, removing index 1 leaves
            // the record for index 2 pointing at what was element 3, so the level must be
            // refreshed before another removal; the count check only stops an index past the end.
            if (parentField.isList && !parentField.isArray && container is IList { IsFixedSize: false } list && parentArrayId is int index && index < list.Count)
            {
                list.RemoveAt(index);
            }
            else if (parentField.isDict && container is IDictionary dictionary)
            {
                dictionary.Remove(parentArrayId);
            }
        }

        private static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

        /// <summary>
        /// Has to run last in each constructor, because it reads type, value and parentField.
        /// </summary>
        private void Describe()
        {
            isNavigable = TypeIsNavigable(type);
            isArray = type.IsArray;
            isList = typeof(IList).IsAssignableFrom(type);
            isDict = typeof(IDictionary).IsAssignableFrom(type);
            // isList is true for arrays as well, so arrays, whose length is fixed, are excluded
            // explicitly.
            isRemovable = parentField is { } p && (p.isList || p.isDict) && !p.isArray;
            // DisplayName throws on null, so a null or non-navigable value keeps the empty display
            // name.
            if (isNavigable && value is not null)
            {
                displayName = DisplayName(value, type);
            }
        }
    }
}
