/*
 * Drives the withdraw panel. Enabling it restores normal time scale and shows the entry view;
 * AmountValidate then runs the typed text through Check, which either returns a refusal, flashed
 * for 1.5 seconds by ShowError, or records the amount and the chosen currency.
 */
using System.Collections;
using System.Globalization;
using Pitlane.Engine;
using Pitlane.Engine.UI;

/// <summary>The withdraw panel: resets its views when opened and checks the amount before anything is sent.</summary>
public sealed class MainScriptKeritWallet : Behaviour
{
    public static bool isSatSelected;

    public GameObject? withdrawPanel;
    public GameObject? messagePanel;
    public Text? errorMessage;
    public InputField? withdrawlAmountInput;
    public Text? dropDownCurrencyText;
    public mithdraw? withdrawlObject;
    public float transactedAmount;

    protected override void OnEnable()
    {
        Pitlane.Engine.Time.TimeScale = 1f;
        OnStartReset();
    }

    public void OnStartReset()
    {
        withdrawPanel?.SetActive(true);
        messagePanel?.SetActive(false);
    }

    public void DisableAllPanel()
    {
        withdrawPanel?.SetActive(false);
        messagePanel?.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>Returns the refusal text, or null when the amount passed (and was recorded).</summary>
    public string? AmountValidate()
    {
        var text = withdrawlAmountInput?.Text ?? "";
        var error = Check(text);
        if (error is not null) StartCoroutine(ShowError(error));
        return error;
    }

    private string? Check(string text)
    {
        // Text rules come before parsing: "0.5" is refused for its leading zero and "5-" for its
        // minus, while "12.5" goes on. IsFinite stops "Infinity" and "NaN", which parse as floats.
        if (text.Length == 0 || text.StartsWith('0') || text.Contains('-')
            || !float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !float.IsFinite(x))
            return "Invalid Input";
        var c = BackendGameController.Instance;
        if (dropDownCurrencyText?.Value == Pitlane.Contracts.CurrencySymbols.Kerit)
        {
            // Without a controller the balance counts as zero, so a positive amount is refused.
            if (x > (c?.TotalKerit ?? 0f)) return "Insuffiecient Balance";
            isSatSelected = false;
        }
        else
        {
            if ((c?.Totalsats ?? 0) <= 0) return "You have no sats to withdraw yet.";
            if (x > (c?.Totalsats ?? 0)) return "Insuffiecient Balance";
            isSatSelected = true;
        }
        // Reached only after all checks pass, so a refused entry leaves the earlier amount and
        // currency flag untouched.
        transactedAmount = x;
        return null;
    }

    private IEnumerator ShowError(string text)
    {
        if (errorMessage is null) yield break;
        errorMessage.Value = text;
        errorMessage.GameObject.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        errorMessage.GameObject.SetActive(false);
    }
}
