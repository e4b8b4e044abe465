using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Platform;
using Ovra.Island;
using Ovra.Scores;
using Ovra.Tools;

namespace Ovra.BurnCards;

public sealed partial class BloomingTrees
{
    /// <summary>The undo of one use: each upgraded tree's place in the building list, its former type and its former art.</summary>
    public sealed class Undo : BaseBurnCardUndo
    {
        /// <summary>More trees than one sphere can take: a save with more is damaged.</summary>
        public const int MAX_SAVED_TREES = 1024;

        private readonly BloomingTrees _burnCard;
        private readonly List<(int Index, BuildingSetting Type, AssetGuid Variant)> _previousSettings;

        public Undo(BloomingTrees card, List<(int Index, BuildingSetting Type, AssetGuid Variant)> previousSettings)
        {
            ArgumentNullException.ThrowIfNull(card);
            ArgumentNullException.ThrowIfNull(previousSettings);
            _burnCard = card;
            _previousSettings = previousSettings;
        }

        public override SpecializedBurnCardUndoData Type => SpecializedBurnCardUndoData.SerializedBloomingTreesUndo;

        public override bool IsBurnCardUndo => true;

        public BloomingTrees BurnCard => _burnCard;

        public IReadOnlyList<(int Index, BuildingSetting Type, AssetGuid Variant)> PreviousSettings => _previousSettings;

        /// <summary>
        /// The record of a save, read as many entries as the shortest vector holds. A card id that no asset carries
        /// would leave nothing to score the take-back by: the record is dropped (none) and logged. Negative indices,
        /// unknown types and more entries than a use can make fail the load.
        /// </summary>
        public static Undo? FromSave(SerializedBloomingTreesUndo save)
        {
            GuidManager guids = RootManager.GetManager<GuidManager>();
            if (guids.GetScriptableObjectFromGuid<BloomingTrees>(save.BurnCard.Deserialize()) is not { } card)
            {
                Log.Warning("The saved blooming-trees undo names a card no asset carries; it is dropped.");
                return null;
            }

            int n = Math.Min(save.PreviousIndicesLength, Math.Min(save.PreviousSettingsLength, save.PreviousVariantsLength));
            if (n > MAX_SAVED_TREES)
            {
                throw new InvalidDataException("The saved blooming-trees undo holds " + n + " trees; a use upgrades at most " + MAX_SAVED_TREES + ".");
            }

            var list = new List<(int, BuildingSetting, AssetGuid)>(n);
            for (int i = 0; i < n; i++)
            {
                int index = save.PreviousIndices(i);
                BuildingSetting? type = guids.GetScriptableObjectFromGuid<BuildingSetting>(save.PreviousSettings(i).Deserialize());
                if (index < 0 || type == null)
                {
                    throw new InvalidDataException("The saved blooming-trees undo entry " + i + " names building " + index + " of an unknown type or place.");
                }

                list.Add((index, type, save.PreviousVariants(i).Deserialize()));
            }

            return new Undo(card, list);
        }

        /// <summary>The saved record is read by <see cref="FromSave"/>; there is nothing to fill in afterwards.</summary>
        public override void Deserialize(IFlatbufferObject table)
        {
        }

        public override int Serialize(FlatBufferBuilder builder)
        {
            ArgumentNullException.ThrowIfNull(builder);
            SerializedBloomingTreesUndo.StartPreviousIndicesVector(builder, _previousSettings.Count);
            for (int i = 0; i < _previousSettings.Count; i++)
            {
                builder.AddInt(_previousSettings[i].Index);
            }

            VectorOffset indices = builder.EndVector();
            SerializedStructsVectorHelper.StartSerializedAssetGuidVector(builder, _previousSettings.Count);
            for (int i = 0; i < _previousSettings.Count; i++)
            {
                _previousSettings[i].Type.Guid.Serialize(builder);
            }

            VectorOffset types = builder.EndVector();
            SerializedStructsVectorHelper.StartSerializedAssetGuidVector(builder, _previousSettings.Count);
            for (int i = 0; i < _previousSettings.Count; i++)
            {
                _previousSettings[i].Variant.Serialize(builder);
            }

            VectorOffset variants = builder.EndVector();
            SerializedBloomingTreesUndo.StartSerializedBloomingTreesUndo(builder);
            SerializedBloomingTreesUndo.AddBurnCard(builder, _burnCard.Guid.Serialize(builder));
            SerializedBloomingTreesUndo.AddPreviousIndices(builder, indices);
            SerializedBloomingTreesUndo.AddPreviousSettings(builder, types);
            SerializedBloomingTreesUndo.AddPreviousVariants(builder, variants);
            return SerializedBloomingTreesUndo.EndSerializedBloomingTreesUndo(builder).Value;
        }

        /// <summary>Every tree gets its former type and art back; the score and the Aurora bonus go at once, and the card comes back.</summary>
        public override void DoUndo()
        {
            BuildingManager buildings = RootManager.GetManager<BuildingManager>();
            int sum = 0;
            foreach ((int index, BuildingSetting type, AssetGuid variant) in _previousSettings)
            {
                if (index >= buildings.Buildings.Count)
                {
                    Log.Warning("The blooming-trees undo names building " + index + " of " + buildings.Buildings.Count + "; that tree stays.");
                    continue;
                }

                buildings.ReplaceBuilding(index, type, variant);
                sum += _burnCard.ScorePerTree;
            }

            int aurora = RootManager.FindManager<IslandPropertiesManager>()?.GetAuroraBonusBurnCardScore() ?? 0;
            RootManager.GetManager<ScoreManager>().TakeBackUndoneScore(sum + aurora);
            if (GameState.GameMode == GameMode.Highscore)
            {
                BurnCardManager.Toolbar?.AddBurnCards([_burnCard], false, false, false, false);
            }
        }
    }
}
