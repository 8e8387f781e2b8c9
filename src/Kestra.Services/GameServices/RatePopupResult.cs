namespace Kestra.Services;

/// <summary>How the player closed the rate-us pop-up.</summary>
public enum RatePopupResult { Rated = 2, RemindLater = 3, Declined = 4, Closed = 5 }
