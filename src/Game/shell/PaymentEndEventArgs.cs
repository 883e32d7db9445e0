using Trellis.Events;

namespace TesselGame;

/// <summary>The native layer reports the end of a payment.</summary>
public sealed class PaymentEndEventArgs : EventRecord
{
    /// <summary>The kind's event id, distinct from every other kind's for the whole run.</summary>
    public static readonly int EventId = IdOf(typeof(PaymentEndEventArgs));

    public override int Id => EventId;

    /// <summary>The payment id sent by the native layer.</summary>
    public string PayId { get; set; } = string.Empty;

    /// <summary>True for a payment success callback, false for a failure.</summary>
    public bool IsSuccess { get; set; }

    /// <summary>A pooled record with its fields set, ready to fire.</summary>
    public static PaymentEndEventArgs Create(string payId, bool isSuccess)
    {
        return RecordPool.Acquire<PaymentEndEventArgs>().Fill(payId, isSuccess);
    }

    /// <summary>Sets every field; a record from the pool may still hold its previous values.</summary>
    public PaymentEndEventArgs Fill(string payId, bool isSuccess)
    {
        PayId = payId;
        IsSuccess = isSuccess;
        return this;
    }

    public override void Clear()
    {
        IsSuccess = false;
        PayId = string.Empty;
    }
}
