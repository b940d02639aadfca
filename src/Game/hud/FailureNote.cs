using Kerbside.Engine;

namespace Kerbside.Game;

/// <summary>
/// On the player's car: remembers what the car touched first when the level failed, and says it
/// in the player's words ("You touched a cone") for the line beneath the failed dialog's title.
/// It only listens; the failure itself stays the car controller's.
/// </summary>
public sealed class FailureNote : Behavior
{
    /// <summary>The sentence for the failed dialog; null while nothing was touched.</summary>
    public string? Sentence { get; private set; }

    protected override void Start() => Sentence = null;

    protected override void OnCollision(Collision collision)
    {
        if (Sentence is not null || collision.OtherTag == "Path") return;
        if (AppManager.GState is not (GameState.Play or GameState.LevelFailed)) return;
        Sentence = "You touched " + Describe(collision.Other);
    }

    /// <summary>"a cone", "a moving car", "the swinging axe": the thing, or the nearest ancestor that names one.</summary>
    public static string Describe(SceneObject? touched)
    {
        for (var o = touched; o is not null; o = o.Parent)
        {
            if (o.GetComponent<AICar>() is not null) return "a moving car";
            if (o.GetComponent<AxeScript>() is not null) return "the swinging axe";
            if (o.GetComponent<GateScript>() is not null) return "a gate";
            if (o.GetComponent<PoleScript>() is not null) return "a barrier pole";
            if (o.GetComponent<MovingHurdleScript>() is not null) return "a moving hurdle";
            if (Known(o.Name) is { } known) return known;
        }
        return "an obstacle";
    }

    private static string? Known(string name)
    {
        string plain = Plain(name);
        return plain switch
        {
            "cone" => "a cone",
            "parked car" or "car" => "a parked car",
            "barrier" => "a barrier",
            "wall" => "a wall",
            "kerb" or "ramp kerb" => "a kerb",
            "rail" => "a rail",
            "planter" => "a planter",
            "bench" => "a bench",
            "bollard" => "a bollard",
            "shop" => "a shop",
            "lamp" or "street light" => "a lamp post",
            "tree" => "a tree",
            "pillar" => "a pillar",
            "block" => "a block",
            "fence" or "fence post" or "fence panel" => "a fence",
            "hurdle" => "a hurdle",
            _ => null,
        };
    }

    // Lower case, without a copy's " (Clone)" and without trailing numbers ("Cone 12").
    private static string Plain(string name)
    {
        var s = name.Replace("(Clone)", "", StringComparison.Ordinal).Trim();
        int end = s.Length;
        while (end > 0 && (char.IsDigit(s[end - 1]) || s[end - 1] is ' ' or '_' or '-')) end--;
        return s[..end].ToLowerInvariant();
    }
}

/// <summary>
/// On the dialog object of a level: fills the line beneath the failed dialog's title with what
/// the car touched, and hides it whenever the failed dialog is not showing.
/// </summary>
public sealed class FailureLine : Behavior
{
    public UiText? Line;
    public UiText? Title;

    protected override void Step()
    {
        if (Line is null) return;
        bool show = AppManager.GState == GameState.LevelFailed && Title is { Enabled: true } &&
                    Scene.FindWithTag(AppManager.GetCarTag())?.GetComponent<FailureNote>() is { Sentence: { } sentence } && Set(sentence);
        Line.Enabled = show;
    }

    private bool Set(string sentence)
    {
        if (!ReferenceEquals(Line!.Text, sentence)) Line.Text = sentence;
        return true;
    }
}
