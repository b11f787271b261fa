using Framework.VelmWin;

namespace Kestrin.Framework.Tests.ui;

/// <summary>What the native window scripts of the tests received, one line a call.</summary>
public static class ToolkitJournal
{
    public static readonly List<string> Lines = [];

    public static string Name(object? value) => value switch
    {
        null => "null",
        VLWElement element => element.Id ?? "?",
        _ => value.ToString() ?? "?",
    };
}

/// <summary>The native script of every element of the test form window ("UI_" + file + "_" + window + "_" + path).</summary>
public static class UI_Test_Form_Root
{
    public static void OnInit(VLWElement sender, VLWContainer window) => ToolkitJournal.Lines.Add("OnInit " + ToolkitJournal.Name(sender));

    public static void OnActivated(VLWElement sender, VLWContainer window) =>
        ToolkitJournal.Lines.Add("OnActivated " + ToolkitJournal.Name(sender) + " " + ToolkitJournal.Name(window));

    public static void OnDataBind(VLWElement sender, VLWContainer window, object data) =>
        ToolkitJournal.Lines.Add("OnDataBind " + ToolkitJournal.Name(sender) + " " + ToolkitJournal.Name(data));

    public static void Two(VLWElement sender, object? argument) => ToolkitJournal.Lines.Add("Two " + ToolkitJournal.Name(sender) + " " + ToolkitJournal.Name(argument));

    public static void One(VLWElement sender) => ToolkitJournal.Lines.Add("One " + ToolkitJournal.Name(sender));

    public static int Answer(VLWElement sender) => 42;

    public static void Fail(VLWElement sender, object? argument) => throw new InvalidOperationException("script failure");

    public static void RefreshData(VLWElement sender) => ToolkitJournal.Lines.Add("RefreshData " + ToolkitJournal.Name(sender));
}

/// <summary>The button's script: its click with the event table's signature.</summary>
public static class UI_Test_Form_Root_Ok
{
    public static void OnClick(VLWButton sender, VLWContainer window) =>
        ToolkitJournal.Lines.Add("OnClick " + ToolkitJournal.Name(sender) + " " + ToolkitJournal.Name(window));
}

/// <summary>The edit text's script: its three events, each with the sender alone.</summary>
public static class UI_Test_Form_Root_Name
{
    public static void OnEditTextSelected(VLWEditText sender) => ToolkitJournal.Lines.Add("Selected " + sender.Text);

    public static void OnEditTextUnselected(VLWEditText sender) => ToolkitJournal.Lines.Add("Unselected " + sender.Text);

    public static void OnEditTextValidated(VLWEditText sender) => ToolkitJournal.Lines.Add("Validated " + sender.Text);
}

/// <summary>The progress bar's script.</summary>
public static class UI_Test_Form_Root_Bar
{
    public static void OnProgressChange(VLWProgressBar sender, float value) => ToolkitJournal.Lines.Add("Progress " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
