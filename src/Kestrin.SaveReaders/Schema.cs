using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using static Kestrin.SaveReaders.SaveRecordReaderGenerator;

namespace Kestrin.SaveReaders;

/// <summary>
/// Which saved classes get a reader, and their members as the JSON library's default contract reads them: the public
/// instance properties and fields of the class and its bases under their declared names (or the name the library's
/// property attribute gives), those with a public setter and the fields that are not read-only settable, those marked
/// with the library's ignore attribute left out.
/// </summary>
internal static class Schema
{
    private static readonly SymbolDisplayFormat TypeName = SymbolDisplayFormat.FullyQualifiedFormat;

    public static string NameOf(ITypeSymbol type) => type.ToDisplayString(TypeName);

    /// <summary>A concrete, non-generic saved class this module can name and create with a public parameterless constructor.</summary>
    public static bool IsRecordType(INamedTypeSymbol type) =>
        type.TypeKind == TypeKind.Class && !type.IsAbstract && !type.IsStatic && !type.IsFileLocal && !IsGeneric(type)
        && IsSaved(type) && IsNameable(type, type.ContainingAssembly)
        && type.InstanceConstructors.Any(static c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public)
        && !type.AllInterfaces.Any(static i => IsContractChanging(i))
        && !Chain(type).Any(HasForeignAttributes);

    /// <summary>
    /// The settable members of <paramref name="type"/>, as code of <paramref name="module"/> (the type's own by default)
    /// reads them; false when the class has a form its reader could not match exactly. Without
    /// <paramref name="objects"/>, a member holding a plain object or struct is one the reader does not take (so a
    /// plain object's members are found without looking into the objects they hold).
    /// </summary>
    public static bool TryMembers(INamedTypeSymbol type, out List<MemberModel> members, out List<AccessorModel> accessors, IAssemblySymbol? module = null, bool objects = true)
    {
        members = [];
        accessors = [];
        var declared = new HashSet<string>(System.StringComparer.Ordinal);
        var written = new HashSet<string>(System.StringComparer.Ordinal);
        var all = new HashSet<string>(System.StringComparer.Ordinal);
        foreach (var declaring in Chain(type))
        {
            foreach (var member in declaring.GetMembers())
            {
                if (member.IsImplicitlyDeclared)
                {
                    continue;
                }

                all.Add(member.Name);
                if (member.IsStatic || member is not (IFieldSymbol or IPropertySymbol { IsIndexer: false }))
                {
                    continue;
                }

                var renamed = RenameOf(member, out var named);
                if (!IsPublic(member))
                {
                    // The library reads a member that is not public when it is marked with its property attribute.
                    if (named)
                    {
                        return false;
                    }

                    continue;
                }

                // A member hidden, overridden or required is matched by the library in ways of its own; so is a marked
                // member with an accessor that is not public, or a marked read-only field (it sets both anyway).
                if (!declared.Add(member.Name)
                    || member is IPropertySymbol { IsOverride: true } or IPropertySymbol { IsRequired: true } or IFieldSymbol { IsRequired: true }
                    || member is IPropertySymbol { SetMethod.IsInitOnly: true }
                    || (named && member is IPropertySymbol property && !AccessorsArePublic(property))
                    || (named && member is IFieldSymbol { IsReadOnly: true }))
                {
                    return false;
                }

                if (IsIgnored(member))
                {
                    continue;
                }

                var name = renamed ?? member.Name;
                if (!written.Add(name))
                {
                    return false;
                }

                var settable = SettableType(member);
                if (settable is not null)
                {
                    members.Add(MemberOf(member, name, settable, module ?? type.ContainingAssembly, objects) with { StoreKey = StoreKeyOf(member, type), SetsReadId = IsObjectId(member, type) });
                }
                else if (ReadOnlyType(member) is { } readOnly && SkippedOf(readOnly, module ?? type.ContainingAssembly, objects) is { } skipped)
                {
                    members.Add(skipped with { Name = name, Identifier = "@" + member.Name });
                }

                if (AccessorOf(member, settable is not null, type.ContainingAssembly) is { } accessor)
                {
                    accessors.Add(accessor);
                }
            }
        }

        // A "...Specified" member beside a member makes the library set it too.
        return !declared.Any(name => all.Contains(name + "Specified"));
    }

    /// <summary>
    /// The members the library writes of a class <see cref="TryMembers"/> takes, in its order (the public fields of the
    /// class and its bases, then their public readable properties, each class before its base); null when one is of a
    /// kind the writer does not write exactly or the library would decide by more than its value whether to write it
    /// (a default value attribute, a "ShouldSerialize..." method). With <paramref name="objects"/> (the plain objects
    /// being described, outermost first), the members of a plain object: only plain values and plain objects of classes
    /// not already being described, so none can hold a list or anything of its own kind.
    /// </summary>
    public static List<WrittenModel>? WrittenMembers(INamedTypeSymbol type, IAssemblySymbol module, HashSet<string>? objects = null)
    {
        var all = new HashSet<string>(Chain(type).SelectMany(static t => t.GetMembers()).Select(static m => m.Name), System.StringComparer.Ordinal);
        var fields = new List<WrittenModel>();
        var properties = new List<WrittenModel>();
        foreach (var declaring in Chain(type))
        {
            foreach (var member in declaring.GetMembers())
            {
                if (member.IsImplicitlyDeclared || member.IsStatic || !IsPublic(member) || IsIgnored(member))
                {
                    continue;
                }

                var (memberType, readable) = member switch
                {
                    IFieldSymbol field => (field.Type, true),
                    IPropertySymbol { IsIndexer: false } property => (property.Type, property.GetMethod?.DeclaredAccessibility == Accessibility.Public),
                    _ => (null, false),
                };
                if (memberType is null || !readable)
                {
                    continue;
                }

                if (all.Contains("ShouldSerialize" + member.Name)
                    || member.GetAttributes().Any(static a => a.AttributeClass is { } c && IsNamed(c, "System.ComponentModel", "DefaultValueAttribute"))
                    || (objects is null ? WrittenOf(memberType, module) : ScalarWrittenOf(memberType, module) ?? PlainWrittenOf(memberType, module, objects)) is not { } written)
                {
                    return null;
                }

                (member is IFieldSymbol ? fields : properties).Add(written with { Name = RenameOf(member, out _) ?? member.Name, Identifier = "@" + member.Name });
            }
        }

        fields.AddRange(properties);
        return fields;
    }

    /// <summary>
    /// How the writer writes a member's value of <paramref name="type"/>: a plain value, a saved object (by the writer
    /// of its own type), a plain object, or a list or string-keyed map of those; null for a kind it leaves to the
    /// library. A struct is only held in lists and maps, where the library writes every value: as a member it would be
    /// left out by a comparison with its default the writer does not make.
    /// </summary>
    private static WrittenModel? WrittenOf(ITypeSymbol type, IAssemblySymbol module)
    {
        if (WrittenItemOf(type, module) is { } item)
        {
            return item.Kind == Kind.Struct ? null : item;
        }

        if (type is not INamedTypeSymbol named || named.TypeKind != TypeKind.Class || named.IsAbstract || !IsNameable(named, module)
            || IsSaved(named) || Chain(named).Any(HasForeignAttributes))
        {
            return null;
        }

        var interfaces = named.AllInterfaces;
        if (interfaces.Any(static i => IsNamed(i, "System.Collections", "IDictionary")))
        {
            // A map written by name: its keys are texts, its values items or lists of items.
            var maps = interfaces.Where(static i => IsNamed(i, "System.Collections.Generic", "IDictionary") && i.TypeArguments.Length == 2).ToList();
            return maps.Count == 1 && maps[0].TypeArguments[0].SpecialType == SpecialType.System_String
                && (WrittenItemOf(maps[0].TypeArguments[1], module) ?? WrittenListOf(maps[0].TypeArguments[1], module)) is { } value
                ? new WrittenModel(string.Empty, string.Empty, Kind.Map, NameOf(named), value, null)
                : null;
        }

        return WrittenListOf(named, module);
    }

    /// <summary>A list of items of one type (and no map): how the writer writes it; null for any other type.</summary>
    private static WrittenModel? WrittenListOf(ITypeSymbol type, IAssemblySymbol module)
    {
        if (type is not INamedTypeSymbol named || named.TypeKind != TypeKind.Class || named.IsAbstract || !IsNameable(named, module)
            || IsSaved(named) || Chain(named).Any(HasForeignAttributes))
        {
            return null;
        }

        var interfaces = named.AllInterfaces;
        var items = interfaces.Where(static i => IsNamed(i, "System.Collections.Generic", "IList") && i.TypeArguments.Length == 1).ToList();
        return interfaces.Any(static i => IsNamed(i, "System.Collections", "IList")) && !interfaces.Any(static i => IsNamed(i, "System.Collections", "IDictionary"))
            && items.Count == 1 && WrittenItemOf(items[0].TypeArguments[0], module) is { } listed
            ? new WrittenModel(string.Empty, string.Empty, Kind.List, NameOf(named), listed, null)
            : null;
    }

    /// <summary>An item of a list or a map's value: a plain value, a saved object, a plain object or a struct.</summary>
    private static WrittenModel? WrittenItemOf(ITypeSymbol type, IAssemblySymbol module)
    {
        if (type is INamedTypeSymbol { TypeKind: TypeKind.Class } saved && IsSaved(saved) && IsNameable(saved, module))
        {
            return new WrittenModel(string.Empty, string.Empty, Kind.Record, NameOf(saved), null, null);
        }

        if (ScalarWrittenOf(type, module) is { } scalar)
        {
            return scalar;
        }

        return type is INamedTypeSymbol named ? ObjectWrittenOf(named, module, new HashSet<string>(System.StringComparer.Ordinal)) : null;
    }

    /// <summary>
    /// A plain object or struct: written as an object of its members, a struct's plain values only, a plain object's
    /// plain values and plain objects (see <see cref="WrittenMembers"/>).
    /// </summary>
    private static WrittenModel? ObjectWrittenOf(INamedTypeSymbol type, IAssemblySymbol module, HashSet<string> objects)
    {
        var name = NameOf(type);
        if (!IsPlainObject(type, module) || !objects.Add(name))
        {
            return null;
        }

        var members = WrittenMembers(type, module, objects);
        objects.Remove(name);
        var isStruct = type.TypeKind == TypeKind.Struct;
        return members is not null && (!isStruct || members.All(static m => IsScalar(m.Kind)))
            ? new WrittenModel(string.Empty, string.Empty, isStruct ? Kind.Struct : Kind.Plain, name, null, new EquatableList<WrittenModel>(members))
            : null;
    }

    private static WrittenModel? PlainWrittenOf(ITypeSymbol type, IAssemblySymbol module, HashSet<string> objects) =>
        type is INamedTypeSymbol { TypeKind: TypeKind.Class } named ? ObjectWrittenOf(named, module, objects) : null;

    /// <summary>
    /// A class or struct that is not saved, which the library writes and reads as an object of its members (by the
    /// rules <see cref="TryMembers"/> takes): one of this program's own, or one of the runtime's vectors, whose form
    /// is checked. Another runtime type may carry a converter registered at run time that the build cannot see.
    /// </summary>
    public static bool IsPlainObject(INamedTypeSymbol type, IAssemblySymbol module) =>
        type.TypeKind is TypeKind.Class or TypeKind.Struct && !type.IsAbstract && !type.IsStatic && !type.IsRefLikeType && !type.IsFileLocal
        && !IsGeneric(type) && !IsSaved(type) && IsNameable(type, module)
        && (!IsRuntimeType(type) || (IsNamed(type, "System.Numerics", type.Name) && type.Name is "Vector2" or "Vector3" or "Vector4"))
        && !type.AllInterfaces.Any(static i => IsContractChanging(i))
        && !Chain(type).Any(HasForeignAttributes)
        && TryMembers(type, out _, out _, module, objects: false);

    private static bool IsRuntimeType(INamedTypeSymbol type) =>
        type.ContainingAssembly is not { Name: var name } || name is "mscorlib" or "netstandard"
        || name.StartsWith("System", System.StringComparison.Ordinal) || name.StartsWith("Microsoft", System.StringComparison.Ordinal);

    internal static bool IsScalar(Kind kind) => kind is Kind.Int32 or Kind.Int64 or Kind.Boolean or Kind.Double or Kind.Single or Kind.Enum or Kind.String or Kind.DateTime;

    private static WrittenModel? ScalarWrittenOf(ITypeSymbol type, IAssemblySymbol module) =>
        WriteKindOf(type, module) is { } kind ? new WrittenModel(string.Empty, string.Empty, kind, NameOf(type), null, null) : null;

    private static Kind? WriteKindOf(ITypeSymbol type, IAssemblySymbol module) => type.SpecialType switch
    {
        SpecialType.System_Int32 => Kind.Int32,
        SpecialType.System_Int64 => Kind.Int64,
        SpecialType.System_Boolean => Kind.Boolean,
        SpecialType.System_Double => Kind.Double,
        SpecialType.System_Single => Kind.Single,
        SpecialType.System_String => Kind.String,
        SpecialType.System_DateTime => Kind.DateTime,
        _ => type is INamedTypeSymbol { TypeKind: TypeKind.Enum, EnumUnderlyingType.SpecialType: SpecialType.System_Int32 } enumType
            && IsNameable(enumType, module) && !HasForeignAttributes(enumType) ? Kind.Enum : null,
    };

    /// <summary>The typed getter and setter of a member the library writes or sets; none for one whose type this module cannot name.</summary>
    private static AccessorModel? AccessorOf(ISymbol member, bool settable, IAssemblySymbol module)
    {
        var (type, readable) = member switch
        {
            IFieldSymbol field => (field.Type, true),
            IPropertySymbol property => (property.Type, property.GetMethod?.DeclaredAccessibility == Accessibility.Public),
            _ => (null, false),
        };
        return type is not null && (readable || settable) && IsTypeNameable(type, module)
            ? new AccessorModel(member.Name, NameOf(type), readable, settable)
            : null;
    }

    private static bool IsTypeNameable(ITypeSymbol type, IAssemblySymbol module) => type switch
    {
        IArrayTypeSymbol array => IsTypeNameable(array.ElementType, module),
        INamedTypeSymbol named => !named.IsRefLikeType && IsNameable(named, module),
        _ => false,
    };

    /// <summary>The type of a member the library can set through public code; none for one it passes over.</summary>
    private static ITypeSymbol? SettableType(ISymbol member) => member switch
    {
        IFieldSymbol { IsReadOnly: false, IsConst: false } field => field.Type,
        IPropertySymbol { SetMethod.DeclaredAccessibility: Accessibility.Public } property => property.Type,
        _ => null,
    };

    /// <summary>
    /// A member the library reads but cannot set: it reads the value as one of the member's type (a plain value by that
    /// type's own read, anything else as any value), then passes over it, unless the member holds an object it would
    /// fill. Null for a type whose read is not one the reader makes.
    /// </summary>
    private static MemberModel? SkippedOf(ITypeSymbol type, IAssemblySymbol module, bool objects)
    {
        var kind = ItemKindOf(type, module, objects) ?? (type is INamedTypeSymbol named ? ContainerKindOf(named, module, objects) : null);
        return kind is null ? null : new MemberModel(string.Empty, string.Empty, Kind.Skipped, NameOf(type), true, false, kind, IsValueType: type.IsValueType);
    }

    /// <summary>The type of a member the library reads but cannot set: a read-only field, a property with only a public getter.</summary>
    private static ITypeSymbol? ReadOnlyType(ISymbol member) => member switch
    {
        IFieldSymbol { IsReadOnly: true, IsConst: false } field => field.Type,
        IPropertySymbol { GetMethod.DeclaredAccessibility: Accessibility.Public } property => property.Type,
        _ => null,
    };

    private static bool IsPublic(ISymbol member) => member switch
    {
        IFieldSymbol field => field.DeclaredAccessibility == Accessibility.Public,
        IPropertySymbol property => property.GetMethod?.DeclaredAccessibility == Accessibility.Public || property.SetMethod?.DeclaredAccessibility == Accessibility.Public,
        _ => false,
    };

    private static bool AccessorsArePublic(IPropertySymbol property) =>
        property.GetMethod is null or { DeclaredAccessibility: Accessibility.Public } && property.SetMethod is null or { DeclaredAccessibility: Accessibility.Public };

    /// <summary>The name the library's property attribute gives the member; <paramref name="named"/> when it carries one at all.</summary>
    private static string? RenameOf(ISymbol member, out bool named)
    {
        named = false;
        foreach (var attribute in member.GetAttributes())
        {
            if (attribute.AttributeClass is { } type && IsNamed(type, "Newtonsoft.Json", "JsonPropertyAttribute"))
            {
                named = true;
                return attribute.ConstructorArguments.Length == 1 && attribute.ConstructorArguments[0].Value is string name ? name : null;
            }
        }

        return null;
    }

    private static MemberModel MemberOf(ISymbol member, string name, ITypeSymbol type, IAssemblySymbol module, bool objects)
    {
        var readable = member is IFieldSymbol || ((IPropertySymbol)member).GetMethod?.DeclaredAccessibility == Accessibility.Public;
        return KindOf(type, module, objects) is { } kind
            ? kind with { Name = name, Identifier = "@" + member.Name, Readable = readable }
            : new MemberModel(name, "@" + member.Name, Kind.Unread, NameOf(type), readable, false, null);
    }

    /// <summary>
    /// How a member's value of <paramref name="type"/> is read; null for a kind left to the library. A struct member is
    /// left to it, as the writer leaves it (see <see cref="WrittenOf"/>).
    /// </summary>
    private static MemberModel? KindOf(ITypeSymbol type, IAssemblySymbol module, bool objects)
    {
        if (ItemKindOf(type, module, objects) is { } item)
        {
            return item.Kind == Kind.Struct ? null : item;
        }

        return type is INamedTypeSymbol named ? ContainerKindOf(named, module, objects) : null;
    }

    /// <summary>How a value held in a list or a map is read: a plain value, a saved object, a plain object or a struct.</summary>
    private static MemberModel? ItemKindOf(ITypeSymbol type, IAssemblySymbol module, bool objects)
    {
        if (ScalarOf(type, module) is { } scalar)
        {
            return scalar;
        }

        if (type is not INamedTypeSymbol named || !IsNameable(named, module))
        {
            return null;
        }

        if (named.TypeKind == TypeKind.Class && IsSaved(named))
        {
            return IsRecordType(named) ? new MemberModel(string.Empty, string.Empty, Kind.Record, NameOf(named), false, false, null) : null;
        }

        return objects ? ObjectKindOf(named, module) : null;
    }

    /// <summary>
    /// A plain object or struct the library makes by its public parameterless constructor and fills member by member;
    /// its reader takes its members of plain values, and a text naming any other fails.
    /// </summary>
    private static MemberModel? ObjectKindOf(INamedTypeSymbol type, IAssemblySymbol module)
    {
        if (!IsPlainObject(type, module)
            || (type.TypeKind == TypeKind.Class && !type.InstanceConstructors.Any(static c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public))
            || !TryMembers(type, out var members, out _, module, objects: false))
        {
            return null;
        }

        var read = members.Select(static m => IsScalar(m.Kind) ? m : m with { Kind = Kind.Unread, Item = null }).ToList();
        return new MemberModel(string.Empty, string.Empty, type.TypeKind == TypeKind.Struct ? Kind.Struct : Kind.Plain, NameOf(type), false, false, null, new EquatableList<MemberModel>(read));
    }

    /// <summary>
    /// A list of items, or a map: with string keys and values of items or lists of items, read entry by entry; any
    /// other map only when empty.
    /// </summary>
    private static MemberModel? ContainerKindOf(INamedTypeSymbol named, IAssemblySymbol module, bool objects)
    {
        if (!IsNameable(named, module) || named.TypeKind != TypeKind.Class || named.IsAbstract || IsSaved(named)
            || !named.InstanceConstructors.Any(static c => c.Parameters.Length == 0 && c.DeclaredAccessibility == Accessibility.Public)
            || Chain(named).Any(HasForeignAttributes))
        {
            return null;
        }

        var interfaces = named.AllInterfaces;
        if (interfaces.Any(static i => IsNamed(i, "System.Collections", "IList")))
        {
            var items = interfaces.Where(static i => IsNamed(i, "System.Collections.Generic", "IList") && i.TypeArguments.Length == 1).ToList();
            return items.Count == 1 && ItemKindOf(items[0].TypeArguments[0], module, objects) is { } item
                ? new MemberModel(string.Empty, string.Empty, Kind.List, NameOf(named), false, false, item)
                : null;
        }

        if (!interfaces.Any(static i => IsNamed(i, "System.Collections", "IDictionary")))
        {
            return null;
        }

        var maps = interfaces.Where(static i => IsNamed(i, "System.Collections.Generic", "IDictionary") && i.TypeArguments.Length == 2).ToList();
        var value = objects && maps.Count == 1 && maps[0].TypeArguments[0].SpecialType == SpecialType.System_String
            ? ItemKindOf(maps[0].TypeArguments[1], module, objects)
                ?? (maps[0].TypeArguments[1] is INamedTypeSymbol valueType && ContainerKindOf(valueType, module, objects) is { Kind: Kind.List } list ? list : null)
            : null;
        return new MemberModel(string.Empty, string.Empty, Kind.Map, NameOf(named), false, false, value);
    }

    private static MemberModel? ScalarOf(ITypeSymbol type, IAssemblySymbol module)
    {
        Kind? kind = type.SpecialType switch
        {
            SpecialType.System_Int32 => Kind.Int32,
            SpecialType.System_Boolean => Kind.Boolean,
            SpecialType.System_Double => Kind.Double,
            SpecialType.System_Single => Kind.Single,
            SpecialType.System_String => Kind.String,
            SpecialType.System_DateTime => Kind.DateTime,
            _ => null,
        };
        if (kind is { } found)
        {
            return new MemberModel(string.Empty, string.Empty, found, NameOf(type), false, false, null);
        }

        // An enum with a converter of its own (written as its name, say) is left to the library.
        return type is INamedTypeSymbol { TypeKind: TypeKind.Enum, EnumUnderlyingType: { } underlying } enumType
            && IsNameable(enumType, module) && !HasForeignAttributes(enumType)
            ? new MemberModel(string.Empty, string.Empty, Kind.Enum, NameOf(type), false, underlying.SpecialType == SpecialType.System_Int32, null)
            : null;
    }

    /// <summary>
    /// The key a saved class's property setter sets when that setter is only <c>SetProperty(key, value)</c> of the saved
    /// base, the key a literal text or a <c>nameof</c>, in a class that changes nothing of how the base sets a value (no
    /// class between it and the base declares a member named as the base's setting members); else null.
    /// </summary>
    private static string? StoreKeyOf(ISymbol member, INamedTypeSymbol type)
    {
        if (member is not IPropertySymbol { SetMethod.DeclaringSyntaxReferences: { Length: 1 } references } || !SetsAsBase(type))
        {
            return null;
        }

        var setter = references[0].GetSyntax() as AccessorDeclarationSyntax;
        var body = setter?.ExpressionBody?.Expression
            ?? (setter?.Body?.Statements is { Count: 1 } statements && statements[0] is ExpressionStatementSyntax { Expression: var statement } ? statement : null);
        if (body is not InvocationExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.ValueText: "SetProperty" }, ArgumentList.Arguments: { Count: 2 } arguments }
            || arguments[0] is not { } key || arguments[1] is not { } value
            || value is not { NameColon: null, RefKindKeyword.RawKind: 0, Expression: IdentifierNameSyntax { Identifier.ValueText: "value" } }
            || key is not { NameColon: null, RefKindKeyword.RawKind: 0 })
        {
            return null;
        }

        return key.Expression switch
        {
            LiteralExpressionSyntax literal when literal.IsKind(SyntaxKind.StringLiteralExpression) => literal.Token.ValueText,
            InvocationExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.ValueText: "nameof" }, ArgumentList.Arguments: { Count: 1 } names }
                when names[0] is { NameColon: null, Expression: IdentifierNameSyntax named } => named.Identifier.ValueText,
            _ => null,
        };
    }

    /// <summary>
    /// Whether the member is the id of the saved-object base with an id, in a class that changes nothing of how the base
    /// sets a value: its reader sets it as the id's setter does, the value going straight into the store while nothing listens.
    /// </summary>
    private static bool IsObjectId(ISymbol member, INamedTypeSymbol type) =>
        member is IPropertySymbol { Name: "ObjectId", ContainingType: { } declaring } && IsNamed(declaring, "Framework.SaveManagement", "SaveObject")
        && SetsAsBase(type);

    /// <summary>A saved class in which no class between it and the saved base declares a member named as the base's setting members.</summary>
    private static bool SetsAsBase(INamedTypeSymbol type) =>
        IsSaved(type) && !Chain(type).Any(static t => !IsNamed(t, "Framework.SaveManagement", "SaveData")
            && t.GetMembers().Any(static m => m.Name is "SetProperty" or "SetPropertyImpl" or "Store" or "nameof"));

    /// <summary>The class and its bases up to the saved-object base included.</summary>
    private static IEnumerable<INamedTypeSymbol> Chain(INamedTypeSymbol type)
    {
        for (var current = type; current is not null && current.SpecialType != SpecialType.System_Object; current = current.BaseType)
        {
            yield return current;
        }
    }

    private static bool IsSaved(INamedTypeSymbol type) => Chain(type).Any(static t => IsNamed(t, "Framework.SaveManagement", "SaveData"));

    private static bool IsGeneric(INamedTypeSymbol type)
    {
        for (var current = type; current is not null; current = current.ContainingType)
        {
            if (current.IsGenericType)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether code of <paramref name="module"/> can name the type: public, or internal to the module itself, with all its containers and arguments.</summary>
    private static bool IsNameable(INamedTypeSymbol type, IAssemblySymbol module)
    {
        for (var current = type; current is not null; current = current.ContainingType)
        {
            var visible = current.DeclaredAccessibility switch
            {
                Accessibility.Public => true,
                Accessibility.Internal or Accessibility.ProtectedOrInternal => SymbolEqualityComparer.Default.Equals(current.ContainingAssembly, module),
                _ => false,
            };
            if (!visible)
            {
                return false;
            }
        }

        return type.TypeArguments.All(argument => argument is INamedTypeSymbol named && IsNameable(named, module));
    }

    // An interface that makes the library read the class as something other than an object of members.
    private static bool IsContractChanging(INamedTypeSymbol type) =>
        IsNamed(type, "System.Collections", "IEnumerable") || IsNamed(type, "System.Runtime.Serialization", "ISerializable")
        || IsNamed(type, "System.Dynamic", "IDynamicMetaObjectProvider") || IsNamed(type, "System", "IConvertible");

    private static bool IsIgnored(ISymbol member) =>
        member.GetAttributes().Any(static a => a.AttributeClass is { } c && IsNamed(c, "Newtonsoft.Json", "JsonIgnoreAttribute"));

    /// <summary>
    /// Whether the type, or any member it declares, carries an attribute that changes how the library reads it: any of
    /// the library's own but the ignore attribute, any of the serialization namespace's, a type converter.
    /// </summary>
    private static bool HasForeignAttributes(INamedTypeSymbol type) =>
        type.GetAttributes().Any(IsForeign) || type.GetMembers().Any(static m => m.GetAttributes().Any(IsForeign));

    private static bool IsForeign(AttributeData attribute)
    {
        if (attribute.AttributeClass is not { } type)
        {
            return true;
        }

        // The property attribute is taken when it only names the member (see RenameOf).
        var space = type.ContainingNamespace?.ToDisplayString() ?? string.Empty;
        var plain = IsNamed(type, "Newtonsoft.Json", "JsonIgnoreAttribute")
            || (IsNamed(type, "Newtonsoft.Json", "JsonPropertyAttribute") && attribute.NamedArguments.Length == 0 && attribute.ConstructorArguments.Length <= 1);
        return (space.StartsWith("Newtonsoft.Json", System.StringComparison.Ordinal) && !plain)
            || space.StartsWith("System.Runtime.Serialization", System.StringComparison.Ordinal)
            || IsNamed(type, "System", "NonSerializedAttribute")
            || IsNamed(type, "System.ComponentModel", "TypeConverterAttribute");
    }

    private static bool IsNamed(INamedTypeSymbol type, string space, string name) =>
        type.Name == name && type.ContainingNamespace?.ToDisplayString() == space;
}
