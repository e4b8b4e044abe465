using Ovra.Engine.Scenes;

namespace PlatformToolkit;

/// <summary>Keeps its scene object only on the platforms it is authored for; on this device only the PC flag counts.</summary>
public sealed class PlatformSpecificObject : Component
{
    private bool _allConsoles;
    private bool _pc;
    private bool _ps4;
    private bool _ps5;
    private bool _xboxOne;
    private bool _xboxScarlett;

    public bool AllConsoles
    {
        get => _allConsoles;
        set => _allConsoles = value;
    }

    public bool Pc
    {
        get => _pc;
        set => _pc = value;
    }

    public bool Ps4
    {
        get => _ps4;
        set => _ps4 = value;
    }

    public bool Ps5
    {
        get => _ps5;
        set => _ps5 = value;
    }

    public bool XboxOne
    {
        get => _xboxOne;
        set => _xboxOne = value;
    }

    public bool XboxScarlett
    {
        get => _xboxScarlett;
        set => _xboxScarlett = value;
    }

    protected override void OnCreated()
    {
        if (!_pc)
        {
            SceneObject.SetActive(false);
        }
    }
}
