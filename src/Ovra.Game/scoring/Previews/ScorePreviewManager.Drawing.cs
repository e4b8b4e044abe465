/*
 * Draws buffered score events with pooled texts and icons: a single number for a pick tool;
 * neighbour numbers, modifier icons, special scores and a total for the others. Drawing empties
 * the event buffers it reads, so a number stays up only while its event is raised again, whereas
 * the total and its modifier persist between frames. Texts move between a pool and an active list
 * chosen by sign, icons between one pool and one list. Neighbour numbers must be settled first,
 * because special scores and the total are appended to the same active lists.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Scores;

public sealed partial class ScorePreviewManager
{
    /// <summary>Neighbour numbers reuse last frame's texts in order; icons are rebuilt from the pool every frame.</summary>
    private void HandleBuildingScoreBuffer()
    {
        // Has to come before the loops below, since they put new icons into the same active list
        // that this empties.
        ReturnAllIcons();
        Quaternion facing = CameraFacing();
        int usedPositive = 0;
        int usedNegative = 0;
        foreach (ScoreEventInfo info in _scoreBuffer)
        {
            ScorePreviewText text = info.Score < 0
                ? NextActive(_activeScoreTextsNegative, ref usedNegative, negative: true)
                : NextActive(_activeScoreTextsPositive, ref usedPositive, negative: false);
            Show(text, info.Score, plus: false, _settings.FontSizeSubBuilding, info.CenterPosition + (Vector3.UnitY * _settings.OffsetFromCenterPosition), facing);
            if (info.ShowSpiritIcon)
            {
                // Only X and Y are used; the offset lies in the plane of the text, so Z is
                // dropped.
                Vector3 spiritOffset = _settings.IconSpiritOffset;
                CreateIcon(text, _settings.IconSpirit, new Vector2(spiritOffset.X, spiritOffset.Y), _settings.IconSpiritScale, Color.White);
            }
        }

        _scoreBuffer.Clear();
        // Whatever lies past the used count goes back to the pool, including last frame's special
        // scores and total. Doing this after those are added for the current frame would hide them
        // at once.
        ReturnUnused(_activeScoreTextsPositive, _scorePoolPositive, usedPositive);
        ReturnUnused(_activeScoreTextsNegative, _scorePoolNegative, usedNegative);

        foreach (ScoreModifierEventInfo info in _modifierBuffer)
        {
            Sprite? sprite = _settings.GetIcons(info.Modifier).First;
            if (sprite != null)
            {
                Vector3 position = info.CenterPosition + _settings.IconOtherOffset + (Vector3.UnitY * _settings.OffsetFromTopPosition);
                TakeIcon(sprite, Color.White).Place(position, facing, _settings.IconOtherScale);
            }
        }

        _modifierBuffer.Clear();

        foreach (ScoreEventInfo info in _specialScoreBuffer)
        {
            // Taken straight from the pool rather than through NextActive, as the used counts no
            // longer matter once the leftovers are returned.
            ScorePreviewText special = TakeText(info.Score < 0);
            Show(special, info.Score, plus: true, _settings.FontSizeMainBuilding, info.CenterPosition + (Vector3.UnitY * _settings.OffsetFromTopPosition), facing);
            ActiveList(info.Score < 0).Add(special);
        }

        _specialScoreBuffer.Clear();
        DrawTotal(facing);
    }

    /// <summary>
    /// Needs a living held building for the building tool and draws no total without one; other
    /// tools supply the position through TotalTextPosition. A total of 0 counts as positive and is
    /// still shown.
    /// </summary>
    private void DrawTotal(Quaternion facing)
    {
        Vector3 position;
        if (_tool == ScorePreviewToolKind.Building)
        {
            Transform? held = _buildingState?.Transform ?? _buildingState?.Building?.Transform;
            if (held == null || !held.SceneObject.IsAlive || _watchedType == null)
            {
                return;
            }

            // The building's rotation turns the type's offset with it, while the measured height
            // is added straight up in world space.
            position = held.Position + (Vector3.UnitY * _currentHeight) + Vector3.Transform(_watchedType.ScorePlaceTextOffset, held.Rotation);
        }
        else
        {
            position = TotalTextPosition;
        }

        bool negative = _totalScore < 0;
        ScorePreviewText total = TakeText(negative);
        total.Transform.SetAsLastSibling();
        Show(total, _totalScore, plus: true, _settings.FontSizeMainBuilding, position + (Vector3.UnitY * _settings.OffsetFromTopPosition), facing);
        if (_tool == ScorePreviewToolKind.Building && _buildingState is { IsValid: false })
        {
            // Set before the icons are made, because CreateIcon multiplies their tint by the
            // text's colour and they would otherwise miss this one.
            total.Color = _settings.UnplacableScorePreviewTint;
        }

        if (_totalModifier != ScorePreviewModifier.None)
        {
            (Sprite? first, Sprite? second) = _settings.GetIcons(_totalModifier);
            (Vector2 offsetA, Vector2 offsetB, float scaleA, float scaleB) = _settings.GetIconPlacement(_totalModifier);
            Color tint = negative ? _settings.NegativeScoreIconTint : Color.White;
            CreateIcon(total, first, offsetA, scaleA, tint);
            CreateIcon(total, second, offsetB, scaleB, tint);
        }

        ActiveList(negative).Add(total);
    }

    /// <summary>A pick tool shows one number, exactly where its hover put it.</summary>
    private void HandleDemolishScoreBuffer()
    {
        ReturnAllTexts();
        ReturnAllIcons();
        if (_scoreBuffer.Count == 0)
        {
            return;
        }

        // Only the first buffered event is drawn; later ones are dropped by the clear below. Its
        // position already includes the building's height and offsets, so nothing is added here.
        ScoreEventInfo info = _scoreBuffer[0];
        ScorePreviewText text = TakeText(info.Score < 0);
        Show(text, info.Score, plus: false, _settings.FontSizeMainBuilding, info.CenterPosition, CameraFacing());
        ActiveList(info.Score < 0).Add(text);
        _scoreBuffer.Clear();
    }

    /// <summary>Puts an icon on a text: offsets count in half-sizes of the text along its own right and up.</summary>
    private void CreateIcon(ScorePreviewText text, Sprite? sprite, Vector2 offset, float scale, Color tint)
    {
        if (sprite == null)
        {
            return;
        }

        Color color = tint * text.Color;
        Vector2 half = text.HalfSize;
        Transform transform = text.Transform;
        // With an offset of (1, -0.5) and half-sizes (3, 2) the icon lands 3 units along the
        // text's right and 1 unit against its up. The text must already have been through Show, as
        // its position and rotation are read here.
        Vector3 position = transform.Position + (transform.Right * (offset.X * half.X)) + (transform.Up * (offset.Y * half.Y));
        TakeIcon(sprite, color).Place(position, transform.Rotation, scale);
    }

    private static void Show(ScorePreviewText text, int score, bool plus, float fontSize, Vector3 position, Quaternion facing)
    {
        text.SetScore(score, plus);
        text.SetFontSize(fontSize);
        text.Transform.Position = position;
        text.Transform.Rotation = facing;
    }

    private static Quaternion CameraFacing()
    {
        // Without a main camera the texts face along +Z.
        Vector3 forward = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        return Rotations.LookRotation(forward, Vector3.UnitY);
    }

    private List<ScorePreviewText> ActiveList(bool negative) => negative ? _activeScoreTextsNegative : _activeScoreTextsPositive;

    /// <summary>
    /// Hands out the text at index used and advances it, so used never exceeds the list's length.
    /// With 3 active texts and used at 1, the second is reused and used becomes 2.
    /// </summary>
    private ScorePreviewText NextActive(List<ScorePreviewText> active, ref int used, bool negative)
    {
        ScorePreviewText text;
        if (used < active.Count && active[used].IsAlive)
        {
            text = active[used];
            // A reused text may have been last frame's total and still carry the unplaceable tint.
            text.Color = Color.White;
        }
        else
        {
            text = TakeText(negative);
            if (used < active.Count)
            {
                // A destroyed text is replaced in its own slot, which leaves the order of the
                // others intact.
                active[used] = text;
            }
            else
            {
                active.Add(text);
            }
        }

        used++;
        return text;
    }

    /// <summary>
    /// Keeps the first used entries and releases the rest: with 5 active and 2 used, indexes 2 to 4
    /// go to the pool. Passing 0 empties the list.
    /// </summary>
    private static void ReturnUnused(List<ScorePreviewText> active, List<ScorePreviewText> pool, int used)
    {
        for (int i = used; i < active.Count; i++)
        {
            Release(active[i], pool);
        }

        active.RemoveRange(used, active.Count - used);
    }

    private void ReturnAllTexts()
    {
        ReturnUnused(_activeScoreTextsPositive, _scorePoolPositive, 0);
        ReturnUnused(_activeScoreTextsNegative, _scorePoolNegative, 0);
    }

    private void ReturnAllIcons()
    {
        foreach (ScorePreviewIcon icon in _activeIcons)
        {
            // Destroyed icons are not pooled; they just drop out when the list is cleared.
            if (icon.IsAlive)
            {
                icon.Color = Color.White;
                icon.SceneObject.SetActive(false);
                _scoreIconPool.Add(icon);
            }
        }

        _activeIcons.Clear();
    }

    private static void Release(ScorePreviewText text, List<ScorePreviewText> pool)
    {
        if (text.IsAlive)
        {
            text.SceneObject.SetActive(false);
            pool.Add(text);
        }
    }

    /// <summary>
    /// The caller must add the result to the active list of the same sign, or it will never be
    /// returned to a pool. The pools are separate because each sign has its own template.
    /// </summary>
    private ScorePreviewText TakeText(bool negative)
    {
        List<ScorePreviewText> pool = negative ? _scorePoolNegative : _scorePoolPositive;
        while (pool.Count > 0)
        {
            ScorePreviewText pooled = pool[^1];
            // Taking from the end avoids shifting the list; destroyed entries met on the way are
            // discarded.
            pool.RemoveAt(pool.Count - 1);
            if (pooled.IsAlive)
            {
                pooled.Color = Color.White;
                pooled.SceneObject.SetActive(true);
                return pooled;
            }
        }

        Transform parent = EnsureParent().Transform;
        Template? template = negative ? _settings.ScorePreviewPrefabNegative : _settings.ScorePreviewPrefabPositive;
        SceneObject created = template?.Instantiate(parent) ?? CreatePlain(negative ? "ScorePreviewNegative" : "ScorePreviewPositive", parent);
        created.SetActive(true);
        ScorePreviewText text = created.GetComponent<ScorePreviewText>() ?? created.AddComponent<ScorePreviewText>();
        text.Color = Color.White;
        return text;
    }

    /// <summary>
    /// Unlike TakeText, this registers the icon as active itself, so the caller only has to place
    /// it.
    /// </summary>
    private ScorePreviewIcon TakeIcon(Sprite sprite, Color color)
    {
        ScorePreviewIcon? icon = null;
        while (icon == null && _scoreIconPool.Count > 0)
        {
            ScorePreviewIcon pooled = _scoreIconPool[^1];
            _scoreIconPool.RemoveAt(_scoreIconPool.Count - 1);
            if (pooled.IsAlive)
            {
                icon = pooled;
            }
        }

        if (icon == null)
        {
            Transform canvas = IconCanvas();
            SceneObject created = _settings.IconPreview?.Instantiate(canvas) ?? CreatePlain("ScorePreviewIcon", canvas);
            icon = created.GetComponent<ScorePreviewIcon>() ?? created.AddComponent<ScorePreviewIcon>();
        }

        icon.SceneObject.SetActive(true);
        icon.Sprite = sprite;
        icon.Color = color;
        _activeIcons.Add(icon);
        return icon;
    }

    private static SceneObject CreatePlain(string name, Transform parent)
    {
        var created = new SceneObject(name);
        created.Transform.SetParent(parent, false);
        return created;
    }
}
