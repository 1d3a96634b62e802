using Engine;

namespace Lanes.Client;

/// <summary>Handles a command. The list is null for a command without arguments and must not be kept.</summary>
public delegate void Response(QuickVarList? varList);
