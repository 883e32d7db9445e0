namespace Cobble.Storage;

/// <summary>The three per-user folders an app gets: data it keeps, settings the user edits, and state such as logs.</summary>
internal enum UserFolderKind
{
    Data,
    Config,
    State,
}
