using System.Collections;
using BistroBloom.Engine.Assets;
using BistroBloom.Engine.Routines;
using BistroBloom.Engine.Scenes;
using BistroBloom.Engine.UI;
using BistroBloom.Game.Core;

namespace BistroBloom.Game.Orders;

/// <summary>
/// The receipt at the end of the arcade round: one line per special order with what it earned, and the total of
/// the correctly delivered ones, which the collect button pays before it asks for the level to restart.
/// Lifecycle: Start sets up the bill line pool.
/// </summary>
public class OrderReceipt : Component
{
    private const float CLOSE_DELAY = 0.2f;

    [SerializeField] internal GameObject? _orderBillPanelGO;
    [SerializeField] internal GameObject? _orderBillDetailsPrefab;
    [SerializeField] internal GameObject? _levelCompletePanelGO;
    [SerializeField] internal GameObject? _coinBurstFXGO;
    [SerializeField] internal SceneObjectPoolManager? _orderBillDetailsPoolManager;
    [SerializeField] internal Text? _totalEarningsText;
    [SerializeField] internal Text? _totalEarningsBtnText;

    public FloatEvent? AddCoinsEvent;
    public VoidEvent? LevelRestartEvent;

    /// <summary>The prices of the correct orders, added up.</summary>
    [SerializeField] internal float _totalEarnings;

    private readonly List<OrderBillDetails> _linesInUse = new(16);

    // Set by the first collect: the round is paid once, however often the button is pressed before the restart.
    private bool _collected;

    public float TotalEarnings => _totalEarnings;
    public int LineCount => _linesInUse.Count;

    protected override void Start()
    {
        if (_orderBillDetailsPoolManager is null || _orderBillDetailsPrefab is null)
            Log.Error($"{nameof(OrderReceipt)} on '{name}' has no bill line pool or template; the receipt lists nothing");
        else _orderBillDetailsPoolManager.SetPoolObject(_orderBillDetailsPrefab);
    }

    /// <summary>Handler: lists the round's results (the order generator's list of <see cref="OrderResult"/>) and totals the correct ones.</summary>
    public void ShowOrdersReceipt(object orderResults)
    {
        _orderBillPanelGO?.SetActive(true);
        _collected = false;
        if (orderResults is List<OrderResult> results)
        {
            foreach (var result in results)
            {
                if (result is null) continue;
                var lineGo = _orderBillDetailsPoolManager?.GetObjectFromPool();
                if (lineGo is null) continue;
                var line = lineGo.GetComponent<OrderBillDetails>();
                if (line is null) continue;
                // The pool hands a line out where it lies: keep the receipt in the order of the results.
                lineGo.transform.SetAsLastSibling();
                line.SetupOrderBill(result);
                _linesInUse.Add(line);
                if (result._deliveryResult) _totalEarnings += result._orderPrice;
            }
        }
        string total = NumberFormatting.FormatKept(_totalEarnings);
        if (_totalEarningsText is not null) _totalEarningsText.text = total;
        if (_totalEarningsBtnText is not null) _totalEarningsBtnText.text = total;
    }

    /// <summary>The collect button: pays the total, empties the receipt and asks for the level to restart 0.2 s later.</summary>
    public void ResetBill()
    {
        if (_collected) return;
        _collected = true;
        AddCoinsEvent?.Raise(_totalEarnings);
        foreach (var line in _linesInUse)
        {
            line.ResetOrderBill();
            _orderBillDetailsPoolManager?.ReturnObjectToPool(line.gameObject);
        }
        _linesInUse.Clear();
        if (_totalEarningsText is not null) _totalEarningsText.text = "";
        if (_totalEarningsBtnText is not null) _totalEarningsBtnText.text = "";
        _coinBurstFXGO?.SetActive(true);
        StartCoroutine(CloseAndRestart());
    }

    private IEnumerator CloseAndRestart()
    {
        yield return new WaitForSeconds(CLOSE_DELAY);
        _levelCompletePanelGO?.SetActive(false);
        LevelRestartEvent?.Raise();
    }
}
