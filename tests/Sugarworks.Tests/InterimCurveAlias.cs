// Goes together with the engine's temporary curve type; removed when the real curve lands.
global using ValueCurve = Sugarworks.Platform.InterimCurve;
