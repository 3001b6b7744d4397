using System.Collections;
using System.Globalization;
using Pelvrin.Platform;
using Pelvrin.Platform.Ui;

/// <summary>The loading screen: loads the game scene in the background and shows the progress as a bar and "NN%".</summary>
public class Loading : Component
{
    public GameObject? Load;
    public Slider? slider;
    public Label? progressText;

    protected override void Start() => StartCoroutine(LoadAsy(GameSceneInfo.BuildIndex));

    public IEnumerator LoadAsy(int sceneIndex)
    {
        var op = Engine.LoadSceneAsync(sceneIndex);
        Load?.SetActive(true);
        while (!op.IsDone)
        {
            float v = LoadingProgress.Fraction(op.Progress);
            if (slider != null) slider.Value = v;
            if (progressText != null) progressText.Text = LoadingProgress.Percent(v).ToString(CultureInfo.InvariantCulture) + "%";
            yield return null;
        }
    }
}
