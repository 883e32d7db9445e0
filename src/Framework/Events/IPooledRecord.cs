namespace Trellis.Events;

/// <summary>An object that the record pool hands out again after release; <see cref="Clear"/> empties it for reuse.</summary>
public interface IPooledRecord
{
    void Clear();
}
