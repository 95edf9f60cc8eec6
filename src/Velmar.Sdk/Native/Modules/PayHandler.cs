using Velmar;

namespace VelmarNative;

/// <summary>Relays orders to the native layer, which does the paying.</summary>
public static class PayHandler
{
    public const string actionNameAOS = "show-pay-dialog";
    public const string actionNameIOS = "iap-purchase";
    public const string actionOnIOSSupplement = "iap-register-supplement";

    private static Promise<object?>? promise;
    private static Action<BaseResult>? OnPaySupplementListener;

    /// <summary>Opens the payment dialog. The task completes, with null, only when the native layer reports success.</summary>
    public static async Task<object?> Pay(PayOption opt) =>
        await Exchange.Start(ref promise, actionNameAOS, new ExtraDataPayRequest { orderId = opt.orderId, money = opt.money });

    /// <summary>Sets the one listener for purchases that the native layer completes later; null clears it.</summary>
    public static void OnPaySupplement(Action<BaseResult>? action)
    {
        OnPaySupplementListener = action;
        Message.SendToNative(actionOnIOSSupplement, null);
    }

    /// <summary>The result code alone decides: an odd payload must not turn a paid order into a failure.</summary>
    public static void HandlePayResponse(string message) => Exchange.Settle(promise, Answer.Read(message));

    public static void OnPaySupplementResponse(string message)
    {
        if (Answer.Read(message).Succeeded)
        {
            OnPaySupplementListener?.Invoke(new BaseResult { errMsg = "OnPaySupplement:ok" });
        }
    }
}
