/*
 * Numbers the interface sounds; a UIAudioReference row pairs one of these values with the
 * AudioReference to play.
 */
namespace Ovra.Audio;

public enum UIAudio
{
    MenuClick = 0,
    PackSelected = 1,
    MenuSelect = 2,
    PageExit = 3,
    SliderChange = 4,
    BuildingBarPop = 5,
    ActivateBurnCard = 6,
    DeActivateBurnCard = 7,
    ToggleMode = 8,
    RankDown = 9,
    RankUp = 10,
    NewHighScore = 11,
    TutorialOpen = 12,
    TutorialClose = 13,
    PlaceSpirit = 14,
}
