/*
 * Checks how PlainAccessors.KeepOnlyAValue judges the members of a small sample class, Record. The
 * Members table pairs a member name with the expected answer, and the theory looks that name up by
 * reflection before asking. A member that computes, counts or lacks a setter is expected to give
 * false.
 */
using System.Reflection;
using Framework.SaveManagement;

namespace Kestrin.Framework.Tests.Save;

/// <summary>Only members whose accessors keep a value and touch nothing else may be run on a throwaway object.</summary>
public sealed class PlainAccessorsTests
{
    public static int Calls;

    public static TheoryData<string, bool> Members => new()
    {
        { nameof(Record.field), true },
        { nameof(Record.Auto), true },
        { nameof(Record.Stored), true },
        { nameof(Record.StoredList), true },
        { nameof(Record.StoredWithSideEffect), false },
        { nameof(Record.Computed), false },
        { nameof(Record.ReadOnly), false },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void AMemberKeepsOnlyAValueWhenItsAccessorsCallNothingButTheObjectsStore(string name, bool expected)
    {
        var member = typeof(Record).GetMember(name, BindingFlags.Instance | BindingFlags.Public).Single();

        Assert.Equal(expected, PlainAccessors.KeepOnlyAValue(member));
    }

    public sealed class Record : SaveData
    {
        public int field;

        public int Auto { get; set; }

        public int Stored { get => GetProperty<int>(nameof(Stored)); set => SetProperty(nameof(Stored), value); }

        public List<string>? StoredList { get => GetProperty<List<string>>(nameof(StoredList)); set => SetProperty(nameof(StoredList), value); }

        public string? StoredWithSideEffect
        {
            get => GetProperty<string>(nameof(StoredWithSideEffect));
            set
            {
                SetProperty(nameof(StoredWithSideEffect), value);
                // This write to a static outside the object turns the expected answer to false;
                // without it the accessors would have the same form as those of Stored.
                Calls++;
            }
        }

        /// <summary>
        /// Both accessors bend the value: writing 12 stores 9, and writing 0 reads back as 1.
        /// </summary>
        public int Computed { get => Math.Max(Auto, 1); set => Auto = Math.Min(value, 9); }

        public int ReadOnly => Auto;
    }
}
