namespace Ovra.UI.Prompts;

/// <summary>Why a typed save name cannot be used, in the order the prompt tests them.</summary>
public enum SaveNameProblem
{
    None = 0,
    NoName = 1,
    IllegalName = 2,
    IllegalCharacter = 3,
}
