/*
 * Moves the saved difficulty up one step each time the popup is shown, and displays the values
 * before and after. Show writes the old half, increments the record, then writes the new half
 * through the same helper. Without save data it opens with the layout's texts and changes nothing.
 */
using PocketParty.Engine.UI;

namespace PocketParty.Game;

/// <summary>Raises normal play's difficulty by one and shows the season with the old and new difficulty.</summary>
public sealed class Popup_ChangeDifficulty : PopupBase
{
    public Label? txt_Title;
    /// <summary>Colour codes of the difficulties 0 … 4.</summary>
    public string[] listDifficultyColor = { "#3CD25A", "#3D8BFF", "#FF9F1C", "#FF4B4B", "#C04DFF" };
    public Label? txt_DifficultyCur;
    public Card_Star[] listStarCur = Array.Empty<Card_Star>();
    public Label? txt_DifficultyNext;
    public Card_Star[] listStarNext = Array.Empty<Card_Star>();

    /// <summary>
    /// Each entry starts with the "&gt;" that closes the colour tag opened in GetTextDifficulty.
    /// </summary>
    private static readonly string[] Labels = { ">Easy</color>", ">Normal</color>", ">Hard</color>", ">Very Hard</color>", ">Crazy</color>" };

    public Popup_ChangeDifficulty() => idPopup = PopupUI.Popup_ChangeDifficulty;

    public override void Show()
    {
        base.Show();
        var data = DataManager.Existing;
        if (data == null) return;
        var save = data.gameSave;
        if (txt_Title != null) txt_Title.Text = "Season " + (save.amountWinAll + 1);
        if (txt_DifficultyCur != null) txt_DifficultyCur.Text = GetTextDifficulty();
        Card_Star.Light(listStarCur, save.difficultyMinigame);
        // Must stay between the two halves, since GetTextDifficulty reads the live value. Going
        // from 1 to 2 lights two stars above and three below.
        save.difficultyMinigame++;
        if (txt_DifficultyNext != null) txt_DifficultyNext.Text = GetTextDifficulty();
        Card_Star.Light(listStarNext, save.difficultyMinigame);
    }

    public string GetTextDifficulty()
    {
        int d = DataManager.Existing?.gameSave.difficultyMinigame ?? 0;
        // Keeps k inside Labels; 2 gives "Difficulty: <color=#FF9F1C>Hard</color>".
        int k = d is >= 0 and <= 4 ? d : 1;
        string colour = listDifficultyColor != null && k < listDifficultyColor.Length ? listDifficultyColor[k] : "#FFFFFF";
        return "Difficulty: <color=" + colour + Labels[k];
    }

    public void BtnClose()
    {
        SoundManager.Existing?.PlayClick();
        Close(true);
    }
}
