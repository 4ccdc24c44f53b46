namespace Game.session.catalogue;

/// <summary>A catalogue table that cannot be used: unreadable, malformed, or breaking a load-time rule.</summary>
public class CatalogueException(string message, Exception? inner = null) : Exception(message, inner);
