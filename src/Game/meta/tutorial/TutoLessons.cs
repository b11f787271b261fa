namespace Game.Meta;

/// <summary>
/// The three lesson matches of the tutorial: their titles, numbers, gauge ranges and first steps, and how the
/// lesson and step advance. The tutorial screen shows what this holds; the match advances the steps.
/// </summary>
public sealed class TutoLessons
{
    public static readonly Lesson[] Lessons =
    [
        new("Learn basics: movements, pass & shoot.", "1 / 3", 0f, 1f / 3f),
        new("Learn technics: tackle & specials.", "2 / 3", 1f / 3f, 2f / 3f),
        new("Get the best score to win the match.\nGood luck!", "3 / 3", 2f / 3f, 1f),
    ];

    private readonly UserData profile;

    public TutoLessons(UserData profile)
    {
        this.profile = profile;
        tutoMatchs = profile.tutoMatchs;
    }

    /// <summary>The current lesson, 0 to 2 (3 after the last).</summary>
    public int tutoMatchs { get; private set; }

    /// <summary>The current step, the index of the shown instruction panel; it only grows within a lesson.</summary>
    public int tutoStep { get; private set; }

    public bool IsOver => tutoMatchs > 2;

    public Lesson? Current => IsOver ? null : Lessons[tutoMatchs];

    /// <summary>
    /// Shows the current lesson: sends its step, ends the tutorial after the last lesson, and raises a step that
    /// a lesson skips (lesson 1 starts at step 2; lesson 2 passes from 1 to 2).
    /// </summary>
    public void SetTutoPanels()
    {
        GameEvents.TutoStep(tutoMatchs, tutoStep);
        if (IsOver)
        {
            profile.tutoDone += 1;
            return;
        }

        if ((tutoMatchs == 1 && tutoStep == 0) || (tutoMatchs == 2 && tutoStep == 1))
        {
            tutoStep = 2;
        }
    }

    public void GoNextStep()
    {
        tutoStep++;
        SetTutoPanels();
    }

    /// <summary>The next lesson, saved at once.</summary>
    public void GoNextMatch()
    {
        tutoStep = 0;
        tutoMatchs++;
        profile.tutoMatchs = tutoMatchs;
        SetTutoPanels();
    }

    public sealed record Lesson(string Title, string Number, float GaugeStart, float GaugeEnd);
}
