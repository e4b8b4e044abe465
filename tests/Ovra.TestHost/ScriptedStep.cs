using System.Globalization;
using System.Numerics;
using Ovra.Engine.Input;

namespace Ovra.TestHost;

/// <summary>What a scripted step does.</summary>
public enum ScriptedStepKind
{
    /// <summary>Taps <see cref="ScriptedStep.Key"/>, with <see cref="ScriptedStep.Modifier"/> held when one is given.</summary>
    Key,

    /// <summary>Left-clicks the middle of the shown interface element named <see cref="ScriptedStep.Target"/>.</summary>
    Click,

    /// <summary>Waits until the game is being played: managers started, loading screen gone, camera input on, menu closed.</summary>
    WaitPlaying,

    /// <summary>Holds <see cref="ScriptedStep.Button"/> down at the start point and moves the pointer to the end point.</summary>
    Drag,

    /// <summary>Rests the pointer on the start point, then presses and releases the button inside one frame.</summary>
    Tap,

    /// <summary>Saves the next drawn frame to <see cref="ScriptedStep.Target"/>.</summary>
    Capture,

    /// <summary>Once the game is played, gives it <see cref="ScriptedStep.Score"/> points and ends it; waits for the final score to count up.</summary>
    GameOver,

    /// <summary>Holds <see cref="ScriptedStep.Key"/> down for <see cref="ScriptedStep.HoldFrames"/> frames and reports how far the camera moved.</summary>
    Hold,

    /// <summary>Once the game is played, settles <see cref="ScriptedStep.Score"/> points on the island with every unlock check, as landing coins do.</summary>
    AddScore,
    /// <summary>Once the game is played, gives it <see cref="ScriptedStep.Score"/> points at once, earning what they earn.</summary>
    Score,

    /// <summary>Once the game is played, puts the boon card named <see cref="ScriptedStep.Target"/> on the main toolbar.</summary>
    BoonCard,

    /// <summary>Once the game is played, puts one building of the type named <see cref="ScriptedStep.Target"/> on the main toolbar.</summary>
    Building,

    /// <summary>Types <see cref="ScriptedStep.Target"/>, one character a frame; a "\n" presses Enter.</summary>
    Type,

    /// <summary>Once the game is played and the view has settled, reports how tall each building type named in <see cref="ScriptedStep.Target"/> (comma-separated) stands on screen at the look point.</summary>
    Measure,

    /// <summary>Once the game is played, generates one fixed island (the same in every run) in the biome <see cref="ScriptedStep.Target"/> at the still time of day <see cref="ScriptedStep.TimeOfDay"/> with the sun turned <see cref="ScriptedStep.SunTurn"/> degrees about it; waits until its light has settled.</summary>
    Island,

    /// <summary>Once the game is played, raises a building of the type <see cref="ScriptedStep.Target"/> on level land near the look point and reports where it shows on screen.</summary>
    Stand,

    /// <summary>
    /// Reports where <see cref="ScriptedStep.Target"/> stands in the window once it is shown and has come to rest: an
    /// element's middle, the held building's preview, <see cref="ScriptedStep.GROUND"/>, a spot that the held building may
    /// take, <see cref="ScriptedStep.GROUND_SPOTS"/>, <see cref="ScriptedStep.PREVIEW_SCORE"/>, <see cref="ScriptedStep.BOON_CARD"/>
    /// or <see cref="ScriptedStep.CARD_TARGET"/>.
    /// </summary>
    Report,

    /// <summary>Waits until the file <see cref="ScriptedStep.Target"/> exists, so that a test driving the display itself says when it is done.</summary>
    Await,

    /// <summary>
    /// Answers a test's questions, one file a question in the folder <see cref="ScriptedStep.Target"/>, numbered from 1
    /// with <see cref="ScriptedStep.QUESTION_EXTENSION"/>: a target to report, <see cref="ScriptedStep.STATE"/>, <see cref="ScriptedStep.MEMORY"/>
    /// or <see cref="ScriptedStep.DONE"/>.
    /// </summary>
    Serve,
}

/// <summary>
/// One step of a scripted run. <see cref="Frame"/> is 1-based; with <see cref="AfterPrevious"/> it counts from the end of
/// the previous ordered step instead. A key tap with an absolute frame runs on its own; every other step runs in order.
/// Pointer points are fractions of the window from the bottom-left; <see cref="PREVIEW"/> names the held building's
/// preview instead, and a drag may end on <see cref="GROUND"/>.
/// </summary>
public readonly record struct ScriptedStep(
    ScriptedStepKind Kind,
    int Frame,
    bool AfterPrevious = false,
    Key Key = Key.None,
    string? Target = null,
    MouseButton Button = MouseButton.Left,
    Vector2 From = default,
    Vector2 To = default,
    bool ToIsOffset = false,
    bool ToGround = false,
    int Score = 0,
    Key Modifier = Key.None,
    int HoldFrames = 0,
    float TimeOfDay = 0f,
    float SunTurn = 0f)
{
    /// <summary>The pointer target that follows the building tool's preview.</summary>
    public const string PREVIEW = "preview";

    /// <summary>The drag's end on a spot near the island's start point where the held building may stand (<see cref="LevelGround"/>).</summary>
    public const string GROUND = "ground";

    /// <summary>Served: a few spots beside the last buildings placed and the start point where the held building may stand (<see cref="LevelGround.FindSpots"/>).</summary>
    public const string GROUND_SPOTS = "ground spots";

    /// <summary>Served: the score the held building's preview shows once it rests under the pointer, and whether it may stand there.</summary>
    public const string PREVIEW_SCORE = "preview score";

    /// <summary>A tap where the pointer already stands (where the last drag left it), so the pointer does not move the preview first.</summary>
    public const string HERE = "here";

    /// <summary>The middle of the building the run placed last.</summary>
    public const string PLACED = "placed";

    /// <summary>The first boon card held on the main toolbar's boon side, whatever card it is.</summary>
    public const string BOON_CARD = "boon card";

    /// <summary>The open boon-pack window's first pack that puts a card to play on the bar rather than buildings or rerolls; its first pack where none does.</summary>
    public const string BOON_PACK_WITH_CARD = "boon pack with a card";

    /// <summary>Where the boon card in play acts: a tree that can bloom for the Blooming Trees card, else the building placed last.</summary>
    public const string CARD_TARGET = "card target";

    /// <summary>A served question's file ends so.</summary>
    public const string QUESTION_EXTENSION = ".ask";

    /// <summary>The served question for the game's state: the held building, the score, the buildings placed, the open window and tutorial step.</summary>
    public const string STATE = "state";

    /// <summary>The served question for the process's memory: the managed heap after a full collection and resident memory.</summary>
    public const string MEMORY = "memory";

    /// <summary>The served question that ends the questions.</summary>
    public const string DONE = "done";

    /// <summary>Runs in order with the other ordered steps rather than at its own frame.</summary>
    public bool IsOrdered => Kind != ScriptedStepKind.Key || AfterPrevious;

    public static ScriptedStep WaitPlaying() => new(ScriptedStepKind.WaitPlaying, 0, true);

    /// <summary>Reads "KEY@WHEN" for a key tap; false with the reason when it does not parse.</summary>
    public static bool TryParseKey(string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var name, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        // "MODIFIER+KEY" holds the modifier in the frame of the tap.
        var plus = name.IndexOf('+', StringComparison.Ordinal);
        var modifier = Key.None;
        if (plus > 0 && !TryParseKeyName(name[..plus], out modifier, out error))
        {
            return false;
        }

        if (!TryParseKeyName(name[(plus + 1)..], out var key, out error))
        {
            return false;
        }

        step = new ScriptedStep(ScriptedStepKind.Key, frame, afterPrevious, Key: key, Modifier: modifier);
        return true;
    }

    private static bool TryParseKeyName(string name, out Key key, out string? error)
    {
        error = null;
        if (Enum.TryParse(name, true, out key) && key != Key.None)
        {
            return true;
        }

        error = $"'{name}' is not a key name.";
        return false;
    }

    /// <summary>Reads "KEY:FRAMES@WHEN" for a key held down that many frames.</summary>
    public static bool TryParseHold(string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var body, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        var colon = body.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !int.TryParse(body[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
        {
            error = $"'{text}' is not KEY:FRAMES@WHEN with a number of frames above zero.";
            return false;
        }

        if (!TryParseKeyName(body[..colon], out var key, out error))
        {
            return false;
        }

        step = new ScriptedStep(ScriptedStepKind.Hold, frame, afterPrevious, Key: key, HoldFrames: frames);
        return true;
    }

    /// <summary>Reads "TEXT@WHEN" for text typed one character a frame.</summary>
    public static bool TryParseType(string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var typed, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        step = new ScriptedStep(ScriptedStepKind.Type, frame, afterPrevious, Target: typed.Replace("\\n", "\n", StringComparison.Ordinal));
        return true;
    }

    /// <summary>Reads "BIOME:TIME@WHEN" or "BIOME:TIME:TURN@WHEN" for the island in that biome at that time of day (0 to 1), the sun turned TURN degrees.</summary>
    public static bool TryParseIsland(string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var body, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        var parts = body.Split(':');
        float turn = 0f;
        if (parts.Length is < 2 or > 3 || parts[0].Length == 0
            || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var time)
            || time is < 0f or > 1f
            || (parts.Length == 3 && (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out turn) || !float.IsFinite(turn))))
        {
            error = $"'{text}' is not BIOME:TIME@WHEN or BIOME:TIME:TURN@WHEN with a time of day from 0 to 1 and a turn in degrees.";
            return false;
        }

        step = new ScriptedStep(ScriptedStepKind.Island, frame, afterPrevious, Target: parts[0], TimeOfDay: time, SunTurn: turn);
        return true;
    }

    /// <summary>Reads "TYPE@WHEN" for a building of that type raised near the look point.</summary>
    public static bool TryParseStand(string text, out ScriptedStep step, out string? error) => TryParseTarget(ScriptedStepKind.Stand, text, out step, out error);

    /// <summary>Reads "TARGET@WHEN" for a report of where the element, the preview or a ground spot stands in the window.</summary>
    public static bool TryParseReport(string text, out ScriptedStep step, out string? error) => TryParseNamed(ScriptedStepKind.Report, "element", text, out step, out error);

    /// <summary>Reads "FOLDER@WHEN" for questions answered from that folder.</summary>
    public static bool TryParseServe(string text, out ScriptedStep step, out string? error) => TryParseNamed(ScriptedStepKind.Serve, "folder", text, out step, out error);

    /// <summary>Reads "FILE@WHEN" for a wait until that file exists.</summary>
    public static bool TryParseAwait(string text, out ScriptedStep step, out string? error) => TryParseNamed(ScriptedStepKind.Await, "file", text, out step, out error);

    /// <summary>Reads "TYPE,TYPE@WHEN" for the on-screen heights of those building types.</summary>
    public static bool TryParseMeasure(string text, out ScriptedStep step, out string? error) => TryParseTarget(ScriptedStepKind.Measure, text, out step, out error);

    /// <summary>Reads "NAME@WHEN" for a click at the element of that object name.</summary>
    public static bool TryParseClick(string text, out ScriptedStep step, out string? error) => TryParseTarget(ScriptedStepKind.Click, text, out step, out error);

    /// <summary>Reads "FILE.png@WHEN" for a capture of the frame drawn then.</summary>
    public static bool TryParseCapture(string text, out ScriptedStep step, out string? error) => TryParseTarget(ScriptedStepKind.Capture, text, out step, out error);

    /// <summary>Reads "SCORE@WHEN" for a game over with that many points.</summary>
    public static bool TryParseGameOver(string text, out ScriptedStep step, out string? error) => TryParsePoints(ScriptedStepKind.GameOver, text, out step, out error);

    /// <summary>Reads "SCORE@WHEN" for a score given at once.</summary>
    public static bool TryParseScore(string text, out ScriptedStep step, out string? error) => TryParsePoints(ScriptedStepKind.Score, text, out step, out error);

    /// <summary>Reads "NAME@WHEN", NAME a boon card's asset name.</summary>
    public static bool TryParseBoonCard(string text, out ScriptedStep step, out string? error) => TryParseNamed(ScriptedStepKind.BoonCard, "boon card", text, out step, out error);

    /// <summary>Reads "NAME@WHEN", NAME a building type's asset name.</summary>
    public static bool TryParseBuilding(string text, out ScriptedStep step, out string? error) => TryParseNamed(ScriptedStepKind.Building, "building type", text, out step, out error);

    private static bool TryParseNamed(ScriptedStepKind kind, string what, string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var body, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        if (body.Length == 0)
        {
            error = $"'{text}' names no {what}.";
            return false;
        }

        step = new ScriptedStep(kind, frame, afterPrevious, Target: body);
        return true;
    }

    /// <summary>Reads "SCORE@WHEN" for that many points settled on the island.</summary>
    public static bool TryParseAddScore(string text, out ScriptedStep step, out string? error) => TryParsePoints(ScriptedStepKind.AddScore, text, out step, out error);

    private static bool TryParseTarget(ScriptedStepKind kind, string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var target, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        step = new ScriptedStep(kind, frame, afterPrevious, Target: target);
        return true;
    }

    private static bool TryParsePoints(ScriptedStepKind kind, string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var body, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        if (!int.TryParse(body, NumberStyles.None, CultureInfo.InvariantCulture, out var score))
        {
            error = $"'{body}' is not a score of zero or more points.";
            return false;
        }

        step = new ScriptedStep(kind, frame, afterPrevious, Score: score);
        return true;
    }

    /// <summary>Reads "BUTTON:FROM:TO@WHEN", FROM "X,Y" or "preview", TO "X,Y", an offset from FROM "+DX,DY" or "ground".</summary>
    public static bool TryParseDrag(string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var body, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        var parts = body.Split(':');
        if (parts.Length != 3 || !TryParseButton(parts[0], out var button, out error) || !TryParseStart(parts[1], out var target, out var from, out error))
        {
            error ??= $"'{text}' is not BUTTON:FROM:TO@FRAME.";
            return false;
        }

        var toGround = parts[2] == GROUND;
        var toIsOffset = parts[2].StartsWith('+');
        var to = default(Vector2);
        if (!toGround && !TryParsePoint(toIsOffset ? parts[2][1..] : parts[2], out to))
        {
            error = $"'{parts[2]}' is not a point X,Y, an offset +DX,DY or '{GROUND}'.";
            return false;
        }

        step = new ScriptedStep(ScriptedStepKind.Drag, frame, afterPrevious, Target: target, Button: button, From: from, To: to, ToIsOffset: toIsOffset, ToGround: toGround);
        return true;
    }

    /// <summary>Reads "BUTTON:AT@WHEN", AT "X,Y", "preview", "placed" or "here".</summary>
    public static bool TryParseTap(string text, out ScriptedStep step, out string? error)
    {
        step = default;
        if (!TrySplit(text, out var body, out var frame, out var afterPrevious, out error))
        {
            return false;
        }

        var parts = body.Split(':');
        string? target = HERE;
        Vector2 at = default;
        if (parts.Length != 2 || !TryParseButton(parts[0], out var button, out error) || (parts[1] != HERE && !TryParseStart(parts[1], out target, out at, out error)))
        {
            error ??= $"'{text}' is not BUTTON:AT@FRAME.";
            return false;
        }

        step = new ScriptedStep(ScriptedStepKind.Tap, frame, afterPrevious, Target: target, Button: button, From: at);
        return true;
    }

    private static bool TryParseButton(string text, out MouseButton button, out string? error)
    {
        error = null;
        if (Enum.TryParse(text, true, out button) && Enum.IsDefined(button))
        {
            return true;
        }

        error = $"'{text}' is not a mouse button (Left, Right, Middle).";
        return false;
    }

    private static bool TryParseStart(string text, out string? target, out Vector2 point, out string? error)
    {
        error = null;
        target = null;
        point = default;
        if (text is PREVIEW or PLACED)
        {
            target = text;
            return true;
        }

        if (TryParsePoint(text, out point))
        {
            return true;
        }

        error = $"'{text}' is not a point X,Y, '{PREVIEW}' or '{PLACED}'.";
        return false;
    }

    private static bool TryParsePoint(string text, out Vector2 point)
    {
        point = default;
        var comma = text.IndexOf(',', StringComparison.Ordinal);
        if (comma <= 0
            || !float.TryParse(text[..comma], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
            || !float.TryParse(text[(comma + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }

        point = new Vector2(x, y);
        return true;
    }

    private static bool TrySplit(string text, out string name, out int frame, out bool afterPrevious, out string? error)
    {
        error = null;
        frame = 0;
        var at = text.LastIndexOf('@');
        name = at > 0 ? text[..at] : string.Empty;
        var when = at > 0 ? text[(at + 1)..] : string.Empty;
        afterPrevious = when.StartsWith('+');
        if (afterPrevious)
        {
            when = when[1..];
        }

        var minimum = afterPrevious ? 0 : 1;
        if (at <= 0 || !int.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out frame) || frame < minimum)
        {
            error = $"'{text}' is not NAME@FRAME with a frame above zero, or NAME@+FRAMES after the previous step.";
            return false;
        }

        return true;
    }
}
