// The names these tests used before the shared test-support project, kept for work still in flight.
#pragma warning disable IDE0005 // unused until such work lands
global using CapturingSink = BusCity.Testing.LogCapture;
