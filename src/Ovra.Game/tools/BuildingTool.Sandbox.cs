using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Island.Generation;
using Ovra.Sandbox;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Tools;

/// <summary>The sandbox's own controls: a free height, a uniform scale and stepping through every art variant.</summary>
public sealed partial class BuildingTool
{
    private float _heightOffset;
    private float _heightOffsetStartHeight;

    /// <summary>A sandbox height is set (0 means none).</summary>
    public bool HaveHeightOffset => _heightOffset != 0f;

    /// <summary>Scale, then height, then the variant step, once per sandbox frame.</summary>
    public void SandboxUpdate()
    {
        // The arrow keys this tool uses raise the preview or step its art; they do not also pan the view.
        _cameraManager.ClaimNavigationKeys(VariantCount(Type) >= 2, Type.AllowHeightOffsetInSandbox);
        DoScaling();
        DoHeightOffset();
        ChangeBuildingVariance(GetStep());
    }

    /// <summary>-1, +1 or 0: the arrow keys first, then the change key with its back modifier.</summary>
    public int GetStep()
    {
        if (_input.GetButtonDown(GameInputActions.UI_NAVIGATE_LEFT))
        {
            return -1;
        }

        if (_input.GetButtonDown(GameInputActions.UI_NAVIGATE_RIGHT))
        {
            return 1;
        }

        if (_input.GetButtonDown(GameInputActions.SANDBOX_CHANGE_BUILDING))
        {
            return _input.GetButton(GameInputActions.SANDBOX_CHANGE_BUILDING_BACK) ? -1 : 1;
        }

        return 0;
    }

    /// <summary>While the scale key is held, each wheel notch grows or shrinks the preview by one step, within the limits.</summary>
    public void DoScaling()
    {
        if (!_input.GetButton(GameInputActions.SANDBOX_MODIFY_BUILDING_SCALE))
        {
            return;
        }

        float wheel = _input.GetAxis(GameInputActions.ZOOM_RELATIVE);
        float step = wheel > 0f ? _settings.ScaleStep : wheel < 0f ? -_settings.ScaleStep : 0f;
        Transform preview = Current.Transform!;
        float scale = Math.Clamp(preview.LocalScale.X + step, _settings.ScaleMinModifier, _settings.ScaleMaxModifier);
        preview.LocalScale = new Vector3(scale);
    }

    /// <summary>The arrow keys lift or lower the preview smoothly, the wheel with the height key in steps (the wheel wins).</summary>
    public void DoHeightOffset()
    {
        if (!Type.AllowHeightOffsetInSandbox)
        {
            return;
        }

        float s = 0f;
        if (_input.GetButton(GameInputActions.UI_NAVIGATE_UP))
        {
            s = _settings.HeightOffsetSpeed * Time.DeltaTime;
        }

        if (_input.GetButton(GameInputActions.UI_NAVIGATE_DOWN))
        {
            s = -_settings.HeightOffsetSpeed * Time.DeltaTime;
        }

        float wheel = _input.GetAxis(GameInputActions.ZOOM_RELATIVE);
        if (_input.GetButton(GameInputActions.SANDBOX_MODIFY_BUILDING_HEIGHT) && wheel != 0f)
        {
            s = wheel > 0f ? _settings.HeightOffsetStep : -_settings.HeightOffsetStep;
        }

        if (s == 0f)
        {
            return;
        }

        Vector3 position = Current.Transform!.Position;
        float height;
        if (_heightOffset == 0f)
        {
            _heightOffsetStartHeight = position.Y;
            height = position.Y + s;
        }
        else
        {
            height = _heightOffset + s;
        }

        _heightOffset = Math.Clamp(height, _settings.MinHeightOffset, _settings.MaxHeightOffset);
        SetBlueprintPosition(position.X, Math.Min(_heightOffset, _settings.MaxAllowedYPosition), position.Z);
    }

    /// <summary>
    /// Steps the art through the art objects, the sandbox variants and the facade slot, skipping copies of the art on
    /// show, re-picks the preview and remembers the choice for the type.
    /// </summary>
    public void ChangeBuildingVariance(int direction)
    {
        if (direction == 0 || !IsSandbox)
        {
            return;
        }

        BuildingSetting type = Type;
        int n = VariantCount(type);
        if (n < 2)
        {
            return;
        }

        int artObjects = type.ArtPrefabs.Length + type.SandboxVariance.Length;
        _forceIndex = _currentBuildingIndex;
        for (int i = 0; i < n; i++)
        {
            _forceIndex += direction;
            if (_forceIndex < 0)
            {
                _forceIndex = n - 1;
            }
            else if (_forceIndex >= n)
            {
                _forceIndex = 0;
            }

            if (_forceIndex >= artObjects)
            {
                _artVariantIndex = ArtVariant.FACADE_SHOWN;
                break;
            }

            _artVariantIndex = ArtVariant.FACADE_DEFAULT;
            if (type.BiomeCollection != null || _currentBuildingIndex >= artObjects)
            {
                break;
            }

            // A copy of the art on show is no new look: try the next one.
            if (SandboxArtObject(type, _forceIndex).Name != SandboxArtObject(type, _currentBuildingIndex).Name)
            {
                break;
            }
        }

        PickNewArtVariant();
        RootManager.GetManager<SandboxManager>().SetLastUsedVariance(type, _forceIndex);
    }

    /// <summary>How many looks the variant step walks through: the biome's sandbox assets, or the variations less a locked facade.</summary>
    private static int VariantCount(BuildingSetting type)
    {
        if (type.BiomeCollection != null)
        {
            return type.BiomeCollection.GetLength(LevelGenerationManager.CurrentBiome, true);
        }

        int n = type.GetVariationCount();
        if (type.HaveFacadeVariation && !RootManager.GetManager<BuildingManager>().HaveUnlockedFacade(type))
        {
            n--;
        }

        return n;
    }

    /// <summary>The art object at an index across the art objects followed by the sandbox variants.</summary>
    private static SceneObject SandboxArtObject(BuildingSetting type, int index) =>
        index < type.ArtPrefabs.Length ? type.ArtPrefabs[index] : type.SandboxVariance[index - type.ArtPrefabs.Length];

    /// <summary>
    /// At entry the type's remembered variant comes back; the facade slot (past every art object) brings the facade
    /// back on the first art object.
    /// </summary>
    private void TakeRememberedVariant(BuildingSetting type)
    {
        if (!RootManager.GetManager<SandboxManager>().TryToGetLastUsedVariance(type, out int variance))
        {
            return;
        }

        // A variant remembered on an island of another biome may lie past this biome's art.
        if (type.BiomeCollection != null && variance >= type.BiomeCollection.GetLength(LevelGenerationManager.CurrentBiome, true))
        {
            return;
        }

        _artVariantIndex = ArtVariant.FACADE_DEFAULT;
        _forceIndex = variance;
        if (type.HaveFacadeVariation && variance >= type.ArtPrefabs.Length + type.SandboxVariance.Length)
        {
            _artVariantIndex = ArtVariant.FACADE_SHOWN;
        }
    }

    /// <summary>The forced art of a sandbox preview: the facade shows on the first art object.</summary>
    private static SceneObject SandboxPrefab(BuildingSetting type, int forceIndex, int artVariantIndex)
    {
        if (artVariantIndex != ArtVariant.FACADE_DEFAULT || forceIndex >= type.ArtPrefabs.Length + type.SandboxVariance.Length)
        {
            return type.ArtPrefabs[0];
        }

        return SandboxArtObject(type, forceIndex);
    }

    /// <summary>With a sandbox height the preview always stands; a wall rule still follows it to redraw its path.</summary>
    private bool SandboxHeightValidation(BuildingToolState state)
    {
        state.HeightOffset = _heightOffset;
        state.HeightOffsetDiff = _heightOffset - _heightOffsetStartHeight;
        foreach (BuildingToolValidator rule in _validators)
        {
            if (rule is ValidateWall wall)
            {
                wall.Validate(state);
                break;
            }
        }

        return true;
    }

    private bool SandboxHeightSet => IsSandbox && _heightOffset != 0f;
}
