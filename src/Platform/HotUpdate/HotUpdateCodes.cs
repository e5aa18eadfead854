namespace Platform.HotUpdate;

/// <summary>How strictly a supplementary metadata image is checked.</summary>
public enum MetadataMode
{
    /// <summary>The image must be the very build of the library the runtime carries.</summary>
    Consistent = 0,

    /// <summary>Any valid assembly image of the library is accepted.</summary>
    SuperSet = 1,
}

/// <summary>The answer to loading a supplementary metadata image; 0 is success.</summary>
public enum MetadataLoadResult
{
    Ok = 0,
    /// <summary>The bytes are not an assembly image.</summary>
    BadImage = 1,
    /// <summary>The mode is neither of the two known ones.</summary>
    UnknownMode = 2,
    /// <summary>Consistent mode: the runtime carries no library of that name.</summary>
    NoBuiltInLibrary = 3,
    /// <summary>Consistent mode: the image is another build than the library the runtime carries.</summary>
    InconsistentWithBuiltIn = 4,
    /// <summary>Metadata of that library was already loaded.</summary>
    AlreadyLoaded = 5,
}

/// <summary>The answer to loading the game-code module; 0 is success.</summary>
public enum ModuleLoadResult
{
    Loaded = 0,
    /// <summary>No signature came with the module.</summary>
    SignatureMissing = 1,
    /// <summary>No usable public key is configured, so nothing can be trusted.</summary>
    NoPublicKey = 2,
    /// <summary>The signature does not verify: the module was changed or signed by another key.</summary>
    SignatureInvalid = 3,
    /// <summary>The bytes are not an assembly image.</summary>
    BadImage = 4,
    /// <summary>A module of the same assembly name is already loaded.</summary>
    AlreadyLoaded = 5,
    /// <summary>The runtime refused the image.</summary>
    LoadFailed = 6,
}
