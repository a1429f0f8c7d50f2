/*
 * Answers ActionManager.GetCurrencyPlaceTR, which Awake subscribes to, with the transform of the
 * matching statusBarFields entry. A currency with no entry gives null, so callers must check the
 * result.
 */
namespace Game.Gameplay;

using Game.Core;
using Game.Extensions;
using Game.Framework;

/// <summary>Tells the currency flight where a currency's counter is.</summary>
public sealed class StatusBarFieldsController : Behaviour
{
    public StatusBarField[] statusBarFields = Array.Empty<StatusBarField>();

    protected override void Awake() => ActionManager.GetCurrencyPlaceTR += GetCurrencyPlaceTR;

    public Transform? GetCurrencyPlaceTR(CurrencyType cType)
    {
        var field = HelpfulExt.Find(statusBarFields, f => f.currencyType == cType);
        return field?.fieldTR;
    }
}
