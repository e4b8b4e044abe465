namespace Ovra.UI.Prompts;

/// <summary>Answers whether a sandbox save of a name is listed; the save and load page gives it to the save-name prompt.</summary>
public interface ISandboxSaveLookup
{
    bool HasSandboxSave(string saveName);
}
