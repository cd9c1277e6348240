namespace Crayons.Frame;

/// <summary>What an ad listener is told. NONE is never sent.</summary>
public enum ADSTATE { NONE = 0, SHOW = 1, FAILED = 2, LOADING = 3, CLOSE = 4, ABANDON = 5 }

/// <summary>Banner position, sent to the host by member name.</summary>
public enum ADALIGN { TOP = 0, BOTTOM = 1, CUSTOM_TOP = 2, CUSTOM_BOTTOM = 3 }
