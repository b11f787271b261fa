using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Framework.SaveManagement;

/// <summary>
/// Tells which members of a saved object only keep a value: a field, an automatic property, or a property whose
/// accessors call nothing but the object's own property store (<see cref="SaveData.GetProperty{T}(string)"/> and
/// <see cref="SaveData.SetProperty{T}(string, T)"/>). Such accessors can be run on a new object with no effect
/// outside it; any other call or store in an accessor (a setter that also switches the language, say) rules the member out.
/// </summary>
internal static class PlainAccessors
{
    private static readonly Dictionary<short, int> operandSizes = OperandSizes();

    public static bool KeepOnlyAValue(MemberInfo member) => member switch
    {
        FieldInfo => true,
        PropertyInfo { GetMethod: { } get, SetMethod: { } set } => CallsOnlyTheStore(get) && CallsOnlyTheStore(set),
        _ => false,
    };

    private static bool CallsOnlyTheStore(MethodInfo accessor)
    {
        if (accessor.IsDefined(typeof(CompilerGeneratedAttribute), false))
        {
            return true;
        }

        var il = accessor.GetMethodBody()?.GetILAsByteArray();
        if (il is null)
        {
            return false;
        }

        for (var at = 0; at < il.Length;)
        {
            short code = il[at];
            if (code == 0xFE && at + 1 < il.Length)
            {
                code = (short)(0xFE00 | il[at + 1]);
                at++;
            }

            at++;
            if (!operandSizes.TryGetValue(code, out var size) || at + size > il.Length)
            {
                return false;
            }

            if (code == OpCodes.Stfld.Value || code == OpCodes.Stsfld.Value || code == OpCodes.Stobj.Value || code == OpCodes.Stind_Ref.Value)
            {
                return false;
            }

            if (code == OpCodes.Call.Value || code == OpCodes.Callvirt.Value || code == OpCodes.Newobj.Value
                || code == OpCodes.Calli.Value || code == OpCodes.Jmp.Value || code == OpCodes.Ldftn.Value || code == OpCodes.Ldvirtftn.Value)
            {
                if (!IsStoreCall(accessor, BitConverter.ToInt32(il, at)))
                {
                    return false;
                }
            }

            at += size;
        }

        return true;
    }

    private static bool IsStoreCall(MethodInfo accessor, int token)
    {
        try
        {
            var declaring = accessor.DeclaringType;
            var called = accessor.Module.ResolveMethod(token, declaring?.GetGenericArguments(), null);
            return called?.DeclaringType == typeof(SaveData) && called.Name is nameof(SaveData.GetProperty) or nameof(SaveData.SetProperty);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    // Operand sizes by opcode value; a switch's table has a length of its own, so it is left out (never plain).
    private static Dictionary<short, int> OperandSizes()
    {
        var sizes = new Dictionary<short, int>();
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (field.GetValue(null) is OpCode code && code.OperandType != OperandType.InlineSwitch)
            {
                sizes[code.Value] = code.OperandType switch
                {
                    OperandType.InlineNone => 0,
                    OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                    OperandType.InlineVar => 2,
                    OperandType.InlineI8 or OperandType.InlineR => 8,
                    _ => 4,
                };
            }
        }

        return sizes;
    }
}
