using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Rendering;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;

namespace BistroBloom.Game.Orders;

/// <summary>
/// The banner that flashes a delivery's judgement, "Correct" or "Incorrect", for 1.75 s. Each result starts its
/// own hide timer, so an earlier timer may cut a later banner short.
/// </summary>
public class ResultUI : Component
{
    private const float HIDE_DELAY = 1.75f;
    private const string CORRECT_TEXT = "Correct";
    private const string INCORRECT_TEXT = "Incorrect";

    [SerializeField] internal GameObject? _panel;
    [SerializeField] internal GameObject? _deliveryResultUIGO;
    [SerializeField] internal GameObject? _recievedOrderResultIOGO;
    [SerializeField] internal Text? _deliveryResultText;
    [SerializeField] internal Text? _recievedOrderResultText;
    [SerializeField] internal Color _correctResultColor = new(40, 170, 60);
    [SerializeField] internal Color _incorrectResultColor = new(210, 50, 40);

    /// <summary>Shows or hides the banner.</summary>
    public void EnableResultUI(bool enable) => _panel?.SetActive(enable);

    /// <summary>Handler of the delivery judgement: shows the delivery line ("Correct" or "Incorrect").</summary>
    public void SetDeliveryResultUI(bool result)
    {
        _panel?.SetActive(true);
        _deliveryResultUIGO?.SetActive(true);
        SetResultText(_deliveryResultText, result);
        if (!result) _recievedOrderResultIOGO?.SetActive(false);
        HideLater();
    }

    /// <summary>Shows the received-order line ("Correct" or "Incorrect").</summary>
    public void SetRecievedOrderResultUI(bool result)
    {
        _recievedOrderResultIOGO?.SetActive(true);
        SetResultText(_recievedOrderResultText, result);
        HideLater();
    }

    private void SetResultText(Text? label, bool result)
    {
        if (label is null) return;
        label.text = result ? CORRECT_TEXT : INCORRECT_TEXT;
        label.color = result ? _correctResultColor : _incorrectResultColor;
    }

    private void HideLater() => After(HIDE_DELAY, this, static r => r._panel?.SetActive(false));
}
