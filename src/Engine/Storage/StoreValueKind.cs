/*
 * Selects which StoreValue field is meaningful; the file stores letter tags instead.
 */
namespace Cobble.Storage;

internal enum StoreValueKind : byte
{
    Int,
    Float,
    String,
}
