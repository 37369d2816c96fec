namespace Rollmorph.Engine;

/// <summary>
/// The data folder, or the store file in it, cannot be used for a reason other than the file's
/// content (a path that is a file, a read-only or full disk, missing permissions). The message is
/// one line naming the path and the reason; the game stops before its window opens.
/// </summary>
public sealed class DataFolderException(string message) : Exception(message);
